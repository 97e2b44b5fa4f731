using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The roads stage: every road and bridge drawn as a ribbon on the ground it is cut into (in chunks, each under the
/// tile at its middle), a plain patch over every junction, and black-and-white kerbs along the roads in towns.
/// </summary>
internal static class WorldRoads
{
    public static void Build(Scene scene, WorldBuilder world)
    {
        var two = new Material("jalan dua lajur") { MainTexture = PaintedTextures.Road(false), Color = Vector4.One };
        var four = new Material("jalan empat lajur") { MainTexture = PaintedTextures.Road(true), Color = Vector4.One };
        var plain = new Material("aspal polos") { MainTexture = PaintedTextures.PlainAsphalt(), Color = Vector4.One };
        var kerb = new Material("trotoar") { Color = Vector4.One };
        foreach (RoadEdge e in world.Layout.Graph.Edges)
        {
            if (e.Kind == RoadKind.Ferry) continue;
            Material m = e.Lanes >= 4 ? four : two;
            float[] across = e.Lanes >= 4 ? [-1f, -0.75f, -0.5f, -0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f] : [-1f, -0.5f, 0f, 0.5f, 1f];
            const int chunk = 300;
            for (int s = 0; s < e.CentreLine.Length - 1; s += chunk)
            {
                int end = Math.Min(e.CentreLine.Length - 1, s + chunk);
                Mesh mesh = Ribbon(world, e, s, end, across);
                Vector3 mid = e.CentreLine[(s + end) / 2];
                OnMapsAs(world.DrawnInWorld(scene, $"Jalan {e.Id} {s / chunk}", mid, mesh, m), MapRibbon(world, e, s, end));
                if (e.Kind == RoadKind.Road) BuildKerbs(scene, world, e, s, end, kerb);
            }
        }
        // A plain patch over every junction and road end, a hair above the roads, so no seam or stray line shows.
        for (int n = 0; n < world.Layout.Graph.NodeCount; n++)
        {
            float radius = 0f;
            int count = 0;
            foreach (RoadEdge e in world.Layout.Graph.Edges)
            {
                if (e.Kind == RoadKind.Ferry || (e.From != n && e.To != n)) continue;
                radius = MathF.Max(radius, e.HalfWidth + 0.6f);
                count++;
            }
            if (count < 2) continue;
            Vector3 c = world.Layout.Graph.NodePosition(n);
            world.DrawnInWorld(scene, $"Simpang {world.Layout.Graph.NodeId(n)}", c, Disc(world, c, radius), plain);
        }
    }

    private static Mesh Ribbon(WorldBuilder world, RoadEdge e, int from, int to, float[] across, int every = 1, float lift = 0f)
    {
        var rows = new StripMesh.Row[(to - from + every - 1) / every + 1];
        for (int r = 0; r < rows.Length; r++)
        {
            int i = Math.Min(to, from + r * every);
            Vector3 d = WorldBuilder.Direction(e, i);
            rows[r] = new StripMesh.Row(e.CentreLine[i], new Vector3(d.Z, 0f, -d.X), e.AlongAt(i));
        }
        // Across from the right-hand edge (u = 0) to the left-hand one.
        Span<float> offsets = stackalloc float[across.Length];
        for (int k = 0; k < across.Length; k++) offsets[k] = -across[k] * e.HalfWidth;
        StripMesh strip = e.Kind == RoadKind.Bridge
            ? StripMesh.Build(rows, offsets, p => p.Y + 0.02f + lift)
            : StripMesh.Build(rows, offsets, p => world.GroundHeight(p.X, p.Z) + WorldBuilder.RoadLift + lift);
        return RoadMeshes.ToMesh(strip, $"jalan {e.Id}", 12f);
    }

    // Seen from above a road is flat: its two edges, a row every few metres (the minimap has about a pixel and a
    // third to the metre), the same picture across, lifted a little so the map's coarser ground stays under it.
    private static Mesh MapRibbon(WorldBuilder world, RoadEdge e, int from, int to) => Ribbon(world, e, from, to, [-1f, 1f], MapRowsEvery, MapLift);

    private const int MapRowsEvery = 4;
    private const float MapLift = 0.3f;

    // The views from above draw this instead (a mesh without triangles leaves the renderer off the maps).
    private static void OnMapsAs(SceneObject o, Mesh map)
    {
        Renderer r = o.GetComponent<Renderer>()!;
        r.FarMesh = map;
        r.FarDistance = float.PositiveInfinity;
    }

    private static readonly Mesh s_offMaps = new("tidak di peta");

    private static Mesh Disc(WorldBuilder world, Vector3 c, float radius)
    {
        const int n = 20;
        var pos = new List<Vector3> { new(c.X, world.GroundHeight(c.X, c.Z) + WorldBuilder.RoadLift + 0.02f, c.Z) };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float x = c.X + MathF.Cos(a) * radius, z = c.Z + MathF.Sin(a) * radius;
            pos.Add(new Vector3(x, world.GroundHeight(x, z) + WorldBuilder.RoadLift + 0.02f, z));
            uv.Add(new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        var idx = new List<int>();
        for (int i = 0; i < n; i++) WorldBuilder.AddUp(pos, idx, 0, 1 + i, 1 + (i + 1) % n);
        var normals = new Vector3[pos.Count];
        Array.Fill(normals, Vector3.UnitY);
        var m = new Mesh("simpang");
        m.Set([.. pos], [.. idx], normals, [.. uv]);
        return m;
    }

    /// <summary>Kerbs along the roads in towns, black and white; the country keeps its soft verges.</summary>
    private static void BuildKerbs(Scene scene, WorldBuilder world, RoadEdge e, int from, int to, Material kerb)
    {
        var pos = new List<Vector3>();
        var col = new List<Vector4>();
        var idx = new List<int>();
        Vector3 prevL = default, prevR = default;
        bool havePrev = false;
        for (int i = from; i <= to; i++)
        {
            Vector3 c = e.CentreLine[i];
            bool inTown = world.InTown(c.X, c.Z, -10f) && NearNodeGap(e, i) > e.HalfWidth + 8f;
            if (!inTown) { havePrev = false; continue; }
            Vector3 d = WorldBuilder.Direction(e, i);
            var left = new Vector3(-d.Z, 0f, d.X);
            Vector3 l = c + left * (e.HalfWidth + 0.15f), r = c - left * (e.HalfWidth + 0.15f);
            l.Y = world.GroundHeight(l.X, l.Z);
            r.Y = world.GroundHeight(r.X, r.Z);
            if (havePrev)
            {
                Vector4 shade = (i / 2) % 2 == 0 ? new Vector4(0.95f, 0.95f, 0.93f, 1f) : new Vector4(0.12f, 0.12f, 0.12f, 1f);
                KerbBlock(pos, col, idx, prevL, l, left, shade);
                KerbBlock(pos, col, idx, prevR, r, -left, shade);
            }
            prevL = l;
            prevR = r;
            havePrev = true;
        }
        if (idx.Count == 0) return;
        var m = new Mesh($"trotoar {e.Id}");
        m.Set([.. pos], [.. idx], null, null, [.. col]);
        Vector3 mid = e.CentreLine[(from + to) / 2];
        // A kerb is a hair's width on the minimap, thousands of triangles.
        OnMapsAs(world.DrawnInWorld(scene, $"Trotoar {e.Id} {from}", mid, m, kerb), s_offMaps);
    }

    // Distance along the edge to its nearer end (kerbs stop short of junctions).
    private static float NearNodeGap(RoadEdge e, int i) => MathF.Min(e.AlongAt(i), e.Length - e.AlongAt(i));

    private static void KerbBlock(List<Vector3> pos, List<Vector4> col, List<int> idx, Vector3 a, Vector3 b, Vector3 outward, Vector4 shade)
    {
        const float h = 0.16f, w = 0.3f;
        Vector3 up = new(0f, h, 0f), o = outward * w;
        // The face toward the road and the top.
        Quad(pos, col, idx, a + new Vector3(0f, -0.2f, 0f), b + new Vector3(0f, -0.2f, 0f), b + up, a + up, -outward, shade);
        Quad(pos, col, idx, a + up, b + up, b + up + o, a + up + o, Vector3.UnitY, shade);
    }

    private static void Quad(List<Vector3> pos, List<Vector4> col, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector4 shade)
    {
        int i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c); pos.Add(d);
        for (int k = 0; k < 4; k++) col.Add(shade);
        int[] t = Vector3.Dot(Mesh.FaceNormal(a, b, c), outward) >= 0f ? [i, i + 1, i + 2, i, i + 2, i + 3] : [i, i + 2, i + 1, i, i + 3, i + 2];
        idx.AddRange(t);
    }
}
