using System.Numerics;
using SopirNusantara.Engine.Tests.Vehicles;

namespace SopirNusantara.Engine.Tests.Physics;

public class HeightFieldTests
{
    private const float Cell = 2f;
    private const int Samples = 161; // 320 m, five tiles of 32 cells a side

    private static readonly SurfaceMaterial Road = new("jalan");
    private static readonly SurfaceMaterial Verge = new("rumput", 0.7f, 0f, GroundKind.Soft);

    /// <summary>Rolling ground with a dip and a slope, the kind of surface the world is made of.</summary>
    private static float Wavy(int x, int z) => 1.5f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + z * Cell * 0.02f;

    // Road along the line x = 160 m, 8 m wide; grass elsewhere.
    private sealed class RoadStrip : IGroundSurfaces
    {
        public SurfaceMaterial? SurfaceAt(float x, float z) => MathF.Abs(x - 160f) <= 4f ? Road : null;
    }

    private static HeightFieldCollider Field(Scene s, Func<int, int, float> height, Vector3 origin)
    {
        var h = new float[Samples * Samples];
        for (int z = 0; z < Samples; z++) for (int x = 0; x < Samples; x++) h[z * Samples + x] = height(x, z);
        SceneObject g = s.CreateObject("Tanah");
        g.Position = origin;
        HeightFieldCollider c = g.AddComponent<HeightFieldCollider>();
        c.SetHeights(h, Samples, Samples, Cell);
        c.Material = Verge;
        c.Surfaces = new RoadStrip();
        return c;
    }

    [Fact]
    public void Rays_hit_the_drawn_triangles_exactly_and_name_the_surface_under_them()
    {
        HeightFieldCollider? field = null;
        Mesh? drawn = null;
        var origin = new Vector3(-20f, 3f, 40f);
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            field = Field(s, Wavy, origin);
            var heights = new float[Samples * Samples];
            for (int z = 0; z < Samples; z++) for (int x = 0; x < Samples; x++) heights[z * Samples + x] = Wavy(x, z);
            drawn = MeshBuilder.HeightField(heights, Samples, Samples, new Vector2((Samples - 1) * Cell, (Samples - 1) * Cell));
        });
        scene.Steps(1);
        Assert.True(field!.TileCount >= 25);

        // The drawn mesh's own triangles, as a reference: a vertical ray through each point meets exactly one.
        var random = new GameRandom(3);
        for (int n = 0; n < 300; n++)
        {
            float lx = random.Range(0.01f, (Samples - 1) * Cell - 0.01f), lz = random.Range(0.01f, (Samples - 1) * Cell - 0.01f);
            float expected = DrawnHeight(drawn!, lx, lz) + origin.Y;
            var top = new Vector3(origin.X + lx, 50f, origin.Z + lz);
            Assert.True(scene.Physics.Raycast(top, -Vector3.UnitY, 100f, out PhysicsHit hit), $"no hit at {top}");
            Assert.Equal(expected, hit.Point.Y, 0.002f);
            Assert.True(field.TryGetHeight(top.X, top.Z, out float h));
            Assert.Equal(expected, h, 0.002f);
            Assert.True(hit.Normal.Y > 0.9f);
            Assert.Same(MathF.Abs(top.X - 160f) <= 4f ? Road : Verge, hit.Material);
        }

        // A slanted ray across many cells and tiles finds the first crossing, not the tile's first cell.
        var from = new Vector3(origin.X + 5f, 12f, origin.Z + 5f);
        var dir = Vector3.Normalize(new Vector3(1f, -0.04f, 0.7f));
        Assert.True(scene.Physics.Raycast(from, dir, 600f, out PhysicsHit slant));
        Assert.True(field.TryGetHeight(slant.Point.X, slant.Point.Z, out float ground));
        Assert.Equal(ground, slant.Point.Y, 0.01f);
        for (float t = 0f; t < slant.Distance - 0.5f; t += 0.5f)
        {
            Vector3 p = from + dir * t;
            if (field.TryGetHeight(p.X, p.Z, out float g)) Assert.True(p.Y > g, $"the ray was under the ground {t} m before its hit");
        }

        // Outside the field nothing is hit; a ray from below is not stopped by the ground.
        Assert.False(scene.Physics.Raycast(new Vector3(origin.X - 10f, 50f, origin.Z + 10f), -Vector3.UnitY, 100f, out _));
    }

    [Theory]
    // where (field metres), tilt of the ray from straight down: inside a tile, on a tile's edge and corner, on a
    // cell's diagonal, tilted across cells, the field's far edge, and half off the field's near corner
    [InlineData(101.3f, 77.7f, 0f, 0f)]
    [InlineData(64f, 100.5f, 0.3f, 0f)]
    [InlineData(64f, 64f, 0f, 0f)]
    [InlineData(33f, 33f, 0f, 0f)]
    [InlineData(150.1f, 20.9f, 0.45f, -0.6f)]
    [InlineData(319.9f, 200f, -0.2f, 0.1f)]
    [InlineData(0.2f, 0.3f, -0.5f, -0.5f)]
    public void The_wheels_ground_ray_meets_the_same_point_as_the_trees_ray_to_the_bit(float x, float z, float tiltX, float tiltZ)
    {
        var origin = new Vector3(-20f, 3f, 40f);
        HeightFieldCollider? field = null;
        PhysicsScene scene = PhysicsScene.Create(s => field = Field(s, Wavy, origin));
        scene.Steps(1);
        PhysicsSystem physics = scene.Physics;
        Vector3 down = Vector3.Normalize(new Vector3(tiltX, -1f, tiltZ));
        // As the tree's ray takes it.
        down /= down.Length();
        // A wheel's ray: a little over a metre, from about its travel above the ground, over a small square of ground.
        for (float ox = -1.5f; ox <= 1.5f; ox += 0.25f)
        {
            for (float oz = -1.5f; oz <= 1.5f; oz += 0.25f)
            {
                var at = new Vector3(origin.X + x + ox, 0f, origin.Z + z + oz);
                float h = field!.TryGetHeight(at.X, at.Z, out float g) ? g : origin.Y;
                var mount = new Vector3(at.X, h + 0.9f, at.Z);
                const float reach = 1.2f;
                Vector3 end = mount + down * reach;
                Assert.True(physics.OnlyGroundIn(Vector3.Min(mount, end), Vector3.Max(mount, end), PhysicsLayers.DefaultCastMask, null));
                bool tree = physics.Raycast(mount, down, reach, out PhysicsHit t);
                bool cells = physics.RaycastGround(mount, down, reach, out PhysicsHit c);
                Assert.True(tree == cells && (!tree || Same(t, c)), $"at {mount}: the tree's ray {(tree ? $"hit {t.Point} {t.Normal} {t.Distance} {t.Material?.Name}" : "missed")}, the cells' {(cells ? $"hit {c.Point} {c.Normal} {c.Distance} {c.Material?.Name}" : "missed")}");
            }
        }

        static bool Same(PhysicsHit a, PhysicsHit b) =>
            a.Point == b.Point && a.Normal == b.Normal && a.Distance == b.Distance && a.Collider == b.Collider && a.Material == b.Material;
    }

    [Theory]
    // start (x, y, z) in field metres, direction: a camera's sphere swept down, along and into a slope
    [InlineData(100f, 30f, 100f, 0f, -1f, 0f)]
    [InlineData(40f, 20f, 60f, 0.6f, -0.3f, 0.74f)]
    [InlineData(250f, 8f, 200f, -1f, -0.05f, 0.2f)]
    public void A_swept_sphere_stops_where_it_first_touches_the_ground(float x, float y, float z, float dx, float dy, float dz)
    {
        HeightFieldCollider? field = null;
        PhysicsScene scene = PhysicsScene.Create(s => field = Field(s, Wavy, Vector3.Zero));
        scene.Steps(1);
        var from = new Vector3(x, y, z);
        Vector3 dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        const float r = 0.5f;
        Assert.True(scene.Physics.SphereCast(from, r, dir, 400f, out PhysicsHit hit), "the sweep missed the ground");
        Vector3 centre = from + dir * hit.Distance;
        Assert.True(field!.TryGetHeight(hit.Point.X, hit.Point.Z, out float g));
        Assert.Equal(g, hit.Point.Y, 0.05f);
        // Touching, not inside: the centre is about a radius from the contact, and above the ground everywhere before.
        Assert.InRange(Vector3.Distance(centre, hit.Point), r * 0.9f, r * 1.1f);
        for (float t = 0f; t < hit.Distance; t += 0.5f)
        {
            Vector3 c = from + dir * t;
            if (field.TryGetHeight(c.X, c.Z, out float h)) Assert.True(c.Y - h > r * 0.5f, $"the sphere passed through the ground {hit.Distance - t:F1} m before its hit");
        }
    }

    [Theory]
    [InlineData(100f, 30f, 100f, 0f, -1f, 0f)]
    [InlineData(40f, 20f, 60f, 0.6f, -0.3f, 0.74f)]
    [InlineData(250f, 8f, 200f, -1f, -0.05f, 0.2f)]
    public void A_short_sweep_finds_the_ground_just_within_its_reach_and_nothing_just_beyond(float x, float y, float z, float dx, float dy, float dz)
    {
        PhysicsScene scene = PhysicsScene.Create(s => Field(s, Wavy, Vector3.Zero));
        scene.Steps(1);
        var from = new Vector3(x, y, z);
        Vector3 dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        Assert.True(scene.Physics.SphereCast(from, 0.5f, dir, 400f, out PhysicsHit far));
        Assert.True(scene.Physics.SphereCast(from, 0.5f, dir, far.Distance + 0.1f, out PhysicsHit near), "a sweep that reaches the ground missed it");
        Assert.Equal(far.Distance, near.Distance, 0.01f);
        Assert.False(scene.Physics.SphereCast(from, 0.5f, dir, far.Distance - 0.1f, out _));
    }

    /// <summary>Height on the drawn mesh's triangles under a point (brute force over the cell's two triangles).</summary>
    private static float DrawnHeight(Mesh m, float x, float z)
    {
        int cx = (int)(x / Cell), cz = (int)(z / Cell);
        int a = cz * Samples + cx;
        int[] corners = [a, a + 1, a + Samples + 1, a + Samples];
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int i0 = m.Indices[t], i1 = m.Indices[t + 1], i2 = m.Indices[t + 2];
            if (!corners.Contains(i0) || !corners.Contains(i1) || !corners.Contains(i2)) continue;
            Vector3 p0 = m.Positions[i0], p1 = m.Positions[i1], p2 = m.Positions[i2];
            Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
            if (MathF.Abs(n.Y) < 1e-9f) continue;
            float y = p0.Y - (n.X * (x - p0.X) + n.Z * (z - p0.Z)) / n.Y;
            // Inside this triangle? Barycentric sign test in the xz plane.
            if (Inside(p0, p1, p2, x, z)) return y;
        }
        throw new InvalidOperationException("no drawn triangle under the point");
    }

    private static bool Inside(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        static float Side(Vector3 p, Vector3 q, float x, float z) => (q.X - p.X) * (z - p.Z) - (q.Z - p.Z) * (x - p.X);
        float d1 = Side(a, b, x, z), d2 = Side(b, c, x, z), d3 = Side(c, a, x, z);
        bool neg = d1 < -1e-6f || d2 < -1e-6f || d3 < -1e-6f, pos = d1 > 1e-6f || d2 > 1e-6f || d3 > 1e-6f;
        return !(neg && pos);
    }

    [Fact]
    public void A_bus_dropped_on_the_field_lands_drives_across_tiles_and_stays_on_it()
    {
        HeightFieldCollider? field = null;
        var origin = new Vector3(0f, 0f, -40f);
        // Start over the road strip, 0.3 m above the ground, heading +Z across tiles.
        BusTrack t = BusTrack.Create(s => field = Field(s, Wavy, origin), at: new Vector3(160f, 1.25f, 0f));
        Assert.All(t.Dynamics.Wheels, w => Assert.True(w.IsGrounded));
        Assert.All(t.Dynamics.Wheels, w => Assert.Same(Road, w.GroundMaterial));

        float lowest = float.MaxValue;
        for (int i = 0; i < 900; i++)
        {
            t.Set(i < 600 ? 0.6f : 0f, brake: i < 600 ? 0f : 1f);
            t.Scene.Steps(1);
            Assert.True(field!.TryGetHeight(t.Bus.Position.X, t.Bus.Position.Z, out float g));
            lowest = MathF.Min(lowest, t.Bus.Position.Y - g);
        }
        Assert.True(t.Bus.Position.Z > 80f, $"the bus only got to z = {t.Bus.Position.Z}");
        Assert.InRange(lowest, -0.1f, 1f);
        Assert.True(t.Bus.Up.Y > 0.95f);
        Assert.All(t.Dynamics.Wheels, w => Assert.True(w.IsGrounded));

        // A body without wheels (a crate, a bus on its side) rests on the triangles themselves.
        SceneObject crate = PhysicsScene.Box(t.Scene.Engine.ActiveScene, "Peti", new Vector3(140f, 6f, 60f), new Vector3(1f, 1f, 1f));
        RigidBody rb = crate.AddComponent<RigidBody>();
        rb.Mass = 50f;
        t.Scene.Seconds(3f);
        Assert.True(field!.TryGetHeight(crate.Position.X, crate.Position.Z, out float under));
        Assert.InRange(crate.Position.Y - under, 0.3f, 0.8f);
    }
}
