/*
 * Checks the geometry that MeshBuilder makes and what Mesh and Renderer work out from it: winding,
 * normals, bounds, refused input and the reduced copy used for depth. Build makes one shape per
 * name for the data-driven tests, and Triangles walks a mesh's index list so that they can look at
 * one face at a time. Winding is tested twice, in space through Mesh.FaceNormal and on a camera's
 * screen, and the two must agree. A builder that flips its triangle order fails these tests.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Closed => ["box", "cylinder", "sphere"];

    public static TheoryData<string> Flat => ["plane", "ribbon", "heightfield"];

    /// <summary>
    /// Every name in Closed and Flat needs an arm here; an unknown one throws, so a shape cannot be
    /// listed and go untested.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 10),
        "sphere" => MeshBuilder.Sphere(1.5f, 6, 9),
        "plane" => MeshBuilder.Plane(4, 6, 3),
        "ribbon" => MeshBuilder.Ribbon([new(0, 0, 0), new(0, 0, 10), new(10, 1, 20), new(20, 1, 20)], 7f),
        "heightfield" => MeshBuilder.HeightField([0, 1, 0, 2, 3, 1, 0, 0, 1], 3, 3, new Vector2(10, 10)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Yields the corner positions together with their indices, since the positions give the face
    /// normal and the indices lead to the stored vertex normals.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, int Ia, int Ib, int Ic)> Triangles(Mesh m)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            yield return (m.Positions[a], m.Positions[b], m.Positions[c], a, b, c);
        }
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void Closed_shapes_face_outward_with_matching_normals(string kind)
    {
        Mesh m = Build(kind);
        Assert.True(m.TriangleCount > 0);
        foreach (var (a, b, c, ia, ib, ic) in Triangles(m))
        {
            Vector3 n = Mesh.FaceNormal(a, b, c);
            if (n.LengthSquared() < 1e-10f) continue; // a pole sliver
            Vector3 centroid = (a + b + c) / 3f;
            // The line from the centre to a face points outward because these shapes are convex; a
            // hollow or bent shape could fail here with correct winding.
            Assert.True(Vector3.Dot(n, centroid - m.Bounds.Center) > 0f, $"{kind}: a triangle faces inward at {centroid}");
            // Lighting normals need not equal the face normal, as on a round shape, but must lie
            // on the same side of the face.
            foreach (int v in (int[])[ia, ib, ic]) Assert.True(Vector3.Dot(m.Normals[v], n) > 0f);
        }
    }

    [Theory]
    [MemberData(nameof(Flat))]
    public void Flat_shapes_face_up(string kind)
    {
        Mesh m = Build(kind);
        foreach (var (a, b, c, _, _, _) in Triangles(m)) Assert.True(Mesh.FaceNormal(a, b, c).Y > 0f, kind);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(m.Colors, col => Assert.Equal(Vector4.One, col));
    }

    [Fact]
    public void Faces_toward_a_camera_run_counter_clockwise_on_its_screen()
    {
        // What the window's back-face culling relies on: front = counter-clockwise in the picture.
        var s = new RenderScene();
        Camera cam = s.AddCamera(new Vector3(1.5f, 2f, -6f));
        cam.Owner.LookAt(Vector3.Zero);
        Mesh m = MeshBuilder.Box(Vector3.One * 2f);
        int front = 0;
        foreach (var (a, b, c, _, _, _) in Triangles(m))
        {
            // True when the face's normal leans toward the camera, measured from the triangle's
            // centre.
            bool facing = Vector3.Dot(Mesh.FaceNormal(a, b, c), cam.Owner.Position - (a + b + c) / 3f) > 0f;
            Vector3 pa = cam.WorldToViewportPoint(a), pb = cam.WorldToViewportPoint(b), pc = cam.WorldToViewportPoint(c);
            // Twice the signed area on screen, positive for counter-clockwise with Y up: (0,0),
            // (1,0), (0,1) gives 1 × 1 - 0 × 0 = 1.
            float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            Assert.Equal(facing, area > 0f);
            if (facing) front++;
        }
        // The camera lies beyond the box's half size of 1 on all three axes, at 1.5, 2 and -6, so
        // it sees exactly three faces. The count also proves that the loop met both kinds of
        // triangle.
        Assert.Equal(6, front); // three faces seen, two triangles each
    }

    [Fact]
    public void Ribbon_runs_along_its_line_with_the_given_width()
    {
        Mesh m = MeshBuilder.Ribbon([new(0, 0, 0), new(0, 0, 30)], 8f, uvLength: 10f, lift: 0.1f);
        Assert.Equal(new Vector3(-4, 0.1f, 0), m.Positions[0]); // left edge is −X when heading +Z
        Assert.Equal(new Vector3(4, 0.1f, 0), m.Positions[1]);
        // Vertices come in pairs, left then right, so index 3 is the right edge at the end: 30
        // long with 10 per repeat gives 3.
        Assert.Equal(3f, m.TexCoords[3].Y, 4);
        Assert.Equal(new Vector3(8, 0, 30), m.Bounds.Size);
    }

    [Fact]
    public void Bad_geometry_is_refused_with_its_name()
    {
        // One point has no direction to run along, and the message has to name the mesh so that
        // the bad road can be found.
        var e = Assert.Throws<ArgumentException>(() => MeshBuilder.Ribbon([Vector3.Zero], 2f, name: "JalanA"));
        Assert.Contains("JalanA", e.Message, StringComparison.Ordinal);
        var mesh = new Mesh("rusak");
        // Two positions allow indices 0 and 1, so index 2 points past the end; the 2 by 2 height
        // field below needs four heights and gets three.
        Assert.Throws<ArgumentException>(() => mesh.Set([Vector3.Zero, Vector3.One], [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => MeshBuilder.HeightField([0, 0, 0], 2, 2, Vector2.One));
    }

    [Fact]
    public void World_bounds_follow_the_objects_placement()
    {
        var s = new RenderScene();
        Renderer r = s.AddCube(new Vector3(10, 0, 0));
        r.Owner.LocalScale = new Vector3(2, 4, 2);
        r.Owner.Rotation = GameMath.FromEuler(0, 45, 0);
        Bounds b = r.WorldBounds;
        Assert.Equal(new Vector3(10, 0, 0), b.Center);
        // The footprint is 2 by 2, so its half size of 1 turned by 45 degrees reaches cos 45 + sin
        // 45 = 1.414. Height is untouched by a turn about Y and stays at 4 / 2 = 2.
        Assert.Equal(MathF.Sqrt(2f), b.Extents.X, 4);
        Assert.Equal(2f, b.Extents.Y, 4);
    }

    [Fact]
    public void The_depth_copy_keeps_every_triangle_and_part_with_shared_corners_and_follows_changes()
    {
        // A flat-shaded box (24 corners) as two parts: the first four faces, then the last two.
        Mesh box = MeshBuilder.Box(new Vector3(2, 1, 3));
        box.SetSubMeshes((0, 24), (24, box.Indices.Length - 24));
        Mesh depth = box.DepthCopy();
        // Corners at the same position are merged, so the 24 that the box needs for its flat
        // normals come down to 8.
        Assert.Equal(8, depth.VertexCount);
        Assert.Equal(2, depth.SubMeshCount);
        for (int part = 0; part < 2; part++)
        {
            Assert.Equal(box.GetSubMesh(part), depth.GetSubMesh(part));
            var (start, count) = box.GetSubMesh(part);
            // Compared index by index, so the copy must keep the order of triangles as well as
            // their shape; otherwise a part's start and count would pick out the wrong faces.
            for (int i = start; i < start + count; i++) Assert.Equal(box.Positions[box.Indices[i]], depth.Positions[depth.Indices[i]]);
        }
        // Asking again returns the same copy while the mesh has not changed.
        Assert.Same(depth, box.DepthCopy());

        // Changed after: never the old box's corners, and no new copy made at every change (a waving flag would
        // make one a frame, each sent to the card): from then on the mesh is its own depth copy.
        Mesh plane = MeshBuilder.Plane(4, 4, 1);
        box.Set(plane.Positions, plane.Indices, plane.Normals);
        Assert.Same(box, box.DepthCopy());
        box.MarkChanged();
        Assert.Same(box, box.DepthCopy());
    }
}
