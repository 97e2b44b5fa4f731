/*
 * Checks the geometry of the test track: its centre line, sampled by distance from the start, and
 * the road strip meshed along it. The first two tests walk the samples for closure, spacing,
 * direction and the hill; the third turns samples into mesh rows and measures the resulting
 * triangles.
 */
using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Content.TestWorld;

namespace SopirNusantara.Content.Tests.TestWorld;

public class TrackLayoutTests
{
    [Fact]
    public void The_loop_is_closed_continuous_and_about_two_kilometres()
    {
        Assert.InRange(TrackLayout.Length, 1900f, 2100f);
        Vector3 prev = TrackLayout.Sample(0f).Position;
        for (float s = 1f; s <= TrackLayout.Length; s += 1f)
        {
            // One metre of distance must move the point about one metre, so a jump, or a parameter
            // that is not true length, fails here.
            var (p, h) = TrackLayout.Sample(s);
            Assert.InRange(Vector3.Distance(prev, p), 0.9f, 1.1f);
            Assert.InRange(h.Length(), 0.999f, 1.001f);
            prev = p;
        }
        // The walk ends at the last whole metre, so the seam needs its own check.
        Assert.True(Vector3.Distance(TrackLayout.Sample(TrackLayout.Length).Position, TrackLayout.Sample(0f).Position) < 1e-3f);
    }

    [Fact]
    public void The_loop_turns_right_and_the_hill_stays_on_the_first_straight()
    {
        // Where the loop reaches furthest ahead of the start, it heads to the right of the start's heading.
        (Vector3 start, Vector3 ahead) = TrackLayout.Sample(0f);
        Vector3 right = TrackLayout.RightOf(ahead);
        // Both hold distances along the loop, not coordinates, so they are sampled again for each
        // comparison.
        float furthest = 0f, highest = 0f;
        for (float s = 0f; s < TrackLayout.Length; s += 2f)
        {
            Vector3 p = TrackLayout.Sample(s).Position;
            if (Vector3.Dot(p - start, ahead) > Vector3.Dot(TrackLayout.Sample(furthest).Position - start, ahead)) furthest = s;
            if (p.Y > TrackLayout.Sample(highest).Position.Y) highest = s;
        }
        // At the furthest point the heading is square to the start's: the dot product is near 1
        // for a right-hand loop, near -1 for a left-hand one.
        Assert.True(Vector3.Dot(TrackLayout.Sample(furthest).Heading, right) > 0.99f);
        Assert.InRange(highest, TrackLayout.HillStart, TrackLayout.HillEnd);
        Assert.True(TrackLayout.HillStart < TrackLayout.HillEnd && TrackLayout.HillEnd < TrackLayout.Length / 2f, "the hill is not on the first straight");
        Assert.True(TrackLayout.Sample(highest).Position.Y - start.Y > 6f, "the hill is hardly a climb");
    }

    public static TheoryData<float[]> Offsets => [[-4.5f, 4.5f], [4.5f, -4.5f], [4.5f, 2.25f, 0f, -2.25f, -4.5f]];

    [Theory]
    [MemberData(nameof(Offsets))]
    public void Road_strip_triangles_all_face_up_and_cover_the_strip(float[] offsets)
    {
        // Round the whole loop, the offsets running left to right or right to left, in two columns or four.
        var rows = new List<StripMesh.Row>();
        // The last row can fall up to 5 m short of the full length, well inside the 3% area
        // tolerance below.
        for (float s = 0f; s <= TrackLayout.Length; s += 5f)
        {
            var (p, h) = TrackLayout.Sample(s);
            rows.Add(new StripMesh.Row(p, TrackLayout.RightOf(h), s));
        }
        StripMesh m = StripMesh.Build(rows, offsets, p => p.Y);
        Assert.Equal(rows.Count * offsets.Length, m.Vertices.Length);
        Assert.Equal(0f, m.TexCoords[0].X);
        Assert.Equal(1f, m.TexCoords[offsets.Length - 1].X);
        float area = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            // The cross product points up only for the right winding, and its length is twice the
            // triangle's area.
            Vector3 n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Y > 0f, $"triangle {t / 3} faces down");
            area += n.Length() / 2f;
        }
        // Descending offsets give a negative difference: -4.5 - 4.5 = -9, a 9 m width.
        float width = MathF.Abs(offsets[^1] - offsets[0]);
        Assert.InRange(area, TrackLayout.Length * width * 0.97f, TrackLayout.Length * width * 1.03f);
    }
}
