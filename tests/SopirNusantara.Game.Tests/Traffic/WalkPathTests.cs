/*
 * Checks how a WalkPath turns a row of markers into lanes: how far each lane lies to the side,
 * which way it runs, and how its point list is padded at both ends. Build sets up a path in a
 * throwaway world and returns it with the lanes already made, without running a frame. The tests
 * then compare the points with positions worked out by hand, on a straight road, in a bend, and
 * for settings or lists that are too small.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Traffic;

public class WalkPathTests
{
    /// <summary>
    /// The pathPoints argument makes the two lists differ in length; left null, they match.
    /// </summary>
    private static WalkPath Build(Vector3[] markers, int ways, EnumDir rule, float spacing, int? pathPoints = null)
    {
        WalkPath path = null!;
        _ = new TestWorld(scene =>
        {
            SceneObject road = scene.CreateObject("Jalan");
            // The settings go in with the component but the markers follow later, so the lanes can
            // only be built after this callback has ended.
            path = road.AddComponent(new WalkPath { numberOfWays = ways, direction = rule, lineSpacing = spacing });
            foreach (Vector3 p in markers)
            {
                SceneObject m = scene.CreateObject("Titik", road);
                m.Position = p;
                path.pathPointTransform.Add(m);
            }
            // Zeros will do, as the lanes take their places from the marker objects and only the
            // number of entries counts here.
            for (int i = 0; i < (pathPoints ?? markers.Length); i++) path.pathPoint.Add(Vector3.Zero);
        });
        return path;
    }

    // A straight road along +z: +x is to the right of the way of rising indices.
    [Theory]
    [InlineData(1, EnumDir.JalurKiri, 4f, new[] { 0f }, new[] { true })]
    [InlineData(2, EnumDir.JalurKiri, 4f, new[] { -2f, 2f }, new[] { true, false })]
    [InlineData(3, EnumDir.JalurKiri, 4f, new[] { 0f, 4f, -4f }, new[] { true, false, true })]
    [InlineData(4, EnumDir.JalurKanan, 3f, new[] { -1.5f, 1.5f, -4.5f, 4.5f }, new[] { false, true, false, true })]
    [InlineData(5, EnumDir.JalurKiri, 2f, new[] { 0f, 2f, -2f, 4f, -4f }, new[] { true, false, true, false, true })]
    [InlineData(2, EnumDir.Maju, 4f, new[] { -2f, 2f }, new[] { true, true })]
    [InlineData(2, EnumDir.Mundur, 4f, new[] { -2f, 2f }, new[] { false, false })]
    [InlineData(2, (EnumDir)9, 4f, new[] { -2f, 2f }, new[] { false, false })]
    public void Lanes_lie_beside_the_markers_with_their_directions(int ways, EnumDir rule, float spacing, float[] x, bool[] forward)
    {
        Vector3[] markers = [new(0f, 0f, 0f), new(0f, 0f, 10f), new(0f, 0f, 20f)];
        WalkPath path = Build(markers, ways, rule, spacing);
        Assert.Equal(forward, path._forward);
        // Three markers plus a copy of the first at index 0 and of the last at index 4.
        Assert.Equal(5, path.getPointsTotal(0));
        for (int m = 0; m < ways; m++)
        {
            for (int k = 0; k < markers.Length; k++)
            {
                // Marker k sits at k + 1 because of the copy in front.
                Vector3 p = path.getNextPoint(m, k + 1);
                // An even number of lanes straddles the markers: four at spacing 3 lie at ∓1.5,
                // then ∓4.5. An odd number puts lane 0 on them and the others a full spacing
                // apart.
                Assert.Equal(x[m], p.X, 4);
                Assert.Equal(markers[k].Z, p.Z, 4);
            }
            Assert.Equal(path.getNextPoint(m, 1), path.getNextPoint(m, 0));
            Assert.Equal(path.getNextPoint(m, 3), path.getNextPoint(m, 4));
            Assert.Equal(path.getNextPoint(m, 1), path.getStartPoint(m));
        }
    }

    [Fact]
    public void In_a_bend_the_side_is_square_to_the_chord_of_the_neighbouring_markers()
    {
        WalkPath path = Build([new(0f, 0f, 0f), new(0f, 0f, 10f), new(10f, 0f, 20f)], 2, EnumDir.JalurKiri, 4f);
        // From the first to the third marker the road runs along (1, 0, 2)/√5; its left is (−2, 0, 1)/√5.
        Vector3 left = Vector3.Normalize(new Vector3(-2f, 0f, 1f));
        // Half the spacing of 4 to the left: 2 × (-2, 0, 1)/√5 ≈ (-1.789, 0, 0.894), so lane 0
        // passes (-1.789, 0, 10.894) and lane 1 mirrors it at (1.789, 0, 9.106).
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 10f) + left * 2f, path.getNextPoint(0, 2)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 10f) - left * 2f, path.getNextPoint(1, 2)) < 1e-4f);
    }

    [Fact]
    public void Too_few_lanes_and_too_small_a_spacing_are_raised_and_stored()
    {
        WalkPath path = Build([new(0f, 0f, 0f), new(0f, 0f, 10f)], 0, EnumDir.JalurKiri, 0.2f);
        // The raised values are written back to the path's own fields, so whoever reads them later
        // sees what the lanes were built with.
        Assert.Equal(1, path.numberOfWays);
        Assert.Equal(0.6f, path.lineSpacing);
        Assert.Equal(1, path.points!.GetLength(0));
    }

    [Fact]
    public void Fewer_than_two_path_points_build_no_lanes_and_a_short_marker_list_leaves_the_rest_at_the_origin()
    {
        WalkPath none = Build([new(5f, 0f, 0f)], 2, EnumDir.JalurKiri, 4f);
        // With one point there is no direction to lay lanes along, so points stays null and
        // callers must check it. The lane directions are still filled in, one for each of the two
        // ways.
        Assert.Null(none.points);
        Assert.Equal(0, none.pointLength[0]);
        Assert.Equal(2, none._forward!.Length);

        WalkPath shortList = Build([new(5f, 0f, 0f), new(5f, 0f, 10f)], 1, EnumDir.Maju, 4f, pathPoints: 4);
        // Four path points plus the two copies make 6. Indices 1 and 2 hold the markers, 3 and 4
        // have none and stay at the origin, and 5 copies 4.
        Assert.Equal(6, shortList.getPointsTotal(0));
        Assert.Equal(Vector3.Zero, shortList.getNextPoint(0, 3));
        Assert.Equal(Vector3.Zero, shortList.getNextPoint(0, 5));
        // The last real marker keeps its exact place, even though the point after it lies at the
        // origin.
        Assert.Equal(new Vector3(5f, 0f, 10f), shortList.getNextPoint(0, 2));
    }
}
