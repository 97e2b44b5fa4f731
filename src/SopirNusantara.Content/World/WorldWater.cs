/*
 * Turns the finished world layout into two sets of scene objects. BuildSea colours one large grid
 * from the land's shape, cuts it into separate flat meshes under a parent object, and leaves that
 * parent in world.Places.Sea. BuildBridges walks the road graph, makes a solid deck with its mesh
 * and piers for an edge of kind Bridge, and adds the deck to world.Places.Bridges. Neither uses
 * the other's result, but both read world.Layout, and BuildSea needs its terrain to be present.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The water stage: the sea, far wider than the land and drawn in pieces, shallows turquoise and the deep blue; and
/// the bridges, a deck for the wheels over the river with its rails and piers.
/// </summary>
internal static class WorldWater
{
    public static void BuildSea(Scene scene, SceneObject root, WorldBuilder world)
    {
        WorldMap.TerrainData t = world.Layout.Map.Terrain!;
        // Far wider than the land, so the world ends in sea in every direction; shallows turquoise, the deep blue.
        const int n = 96;
        float margin = 12000f;
        float x0 = t.Origin[0] - margin, z0 = t.Origin[1] - margin, w = t.Size[0] + 2f * margin, l = t.Size[1] + 2f * margin;
        float sea = world.Layout.Shape.SeaLevel;
        // Colours are worked out once for the whole grid, in rows of n + 1, so pieces that share
        // an edge read the same colour there and show no seam.
        var colours = new Vector4[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                float x = x0 + w * i / n, z = z0 + l * j / n;
                // Inland at or above 0 gives the full shallow colour and -1/6 or lower the full
                // deep one; -1/12 gives 1 - 0.5 = 0.5, an even mix.
                float shallow = Math.Clamp(1f + world.Layout.Shape.Inland(x, z) * 6f, 0f, 1f);
                colours[j * (n + 1) + i] = Vector4.Lerp(new Vector4(0.10f, 0.30f, 0.55f, 1f), new Vector4(0.20f, 0.70f, 0.72f, 1f), shallow);
            }
        }
        // In pieces, so that each view draws only the water it sees rather than the whole grid every time.
        SceneObject o = scene.CreateObject("Laut", root);
        var water = new Material("air laut") { Color = Vector4.One };
        const int piece = 12;
        for (int pj = 0; pj < n; pj += piece)
        {
            for (int pi = 0; pi < n; pi += piece)
            {
                var pos = new List<Vector3>();
                var col = new List<Vector4>();
                var idx = new List<int>();
                // With 96 cells in pieces of 12 both are 12, giving 8 by 8 pieces; the minimum
                // matters only if n stops being a multiple of piece.
                int m = Math.Min(piece, n - pi), k = Math.Min(piece, n - pj);
                for (int j = 0; j <= k; j++)
                {
                    for (int i = 0; i <= m; i++)
                    {
                        // Positions come from the grid-wide index pi + i, not from the piece's own
                        // corner, so neighbouring pieces compute identical edge points and no
                        // crack opens.
                        pos.Add(new Vector3(x0 + w * (pi + i) / n, sea, z0 + l * (pj + j) / n));
                        col.Add(colours[(pj + j) * (n + 1) + pi + i]);
                    }
                }
                for (int j = 0; j < k; j++)
                {
                    for (int i = 0; i < m; i++)
                    {
                        // Rows hold m + 1 vertices, so a + m + 1 is the next row's vertex; both
                        // triangles of the cell run the same way round.
                        int a = j * (m + 1) + i;
                        WorldBuilder.AddUp(pos, idx, a, a + m + 1, a + 1);
                        WorldBuilder.AddUp(pos, idx, a + 1, a + m + 1, a + m + 2);
                    }
                }
                var normals = new Vector3[pos.Count];
                Array.Fill(normals, Vector3.UnitY);
                var mesh = new Mesh("laut");
                mesh.Set([.. pos], [.. idx], normals, null, [.. col]);
                SceneObject part = scene.CreateObject($"Laut {pi / piece},{pj / piece}", o);
                part.AddComponent<MeshFilter>().SharedMesh = mesh;
                part.AddComponent<Renderer>().SharedMaterial = water;
            }
        }
        world.Places.Sea = o;
    }

    public static void BuildBridges(Scene scene, WorldBuilder world)
    {
        var steel = new Vector4(0.85f, 0.3f, 0.2f, 1f);
        foreach (RoadEdge e in world.Layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Bridge) continue;
            Vector3 a = e.CentreLine[0], b = e.CentreLine[^1];
            // The heading is flattened so that piers stand upright whatever the slope. The two
            // ends must differ in plan, or there is no direction to normalise.
            Vector3 d = Vector3.Normalize(new Vector3(b.X - a.X, 0f, b.Z - a.Z));
            float length = Vector3.Distance(a, b);
            // Yaw is measured from +Z towards +X: a bridge running along +X gives 90 degrees.
            float yaw = MathF.Atan2(d.X, d.Z) * GameMath.Rad2Deg;
            Vector3 mid = (a + b) * 0.5f;
            float width = e.HalfWidth * 2f + 1.2f;
            // The deck: what the wheels roll on over the river.
            SceneObject deck = scene.CreateObject($"Jembatan {e.Id}", world.TileAt(mid.X, mid.Z));
            // Pitched with the road from end to end, its top on the road's line.
            Quaternion along = GameMath.LookRotation(Vector3.Normalize(b - a), Vector3.UnitY);
            // The shift of 0.3 is half the collider's thickness of 0.6, taken in the deck's tilted
            // frame, so the rolling surface passes through both road ends.
            deck.Position = mid + Vector3.Transform(new Vector3(0f, -0.3f, 0f), along);
            deck.Rotation = along;
            BlockCollider c = deck.AddComponent<BlockCollider>();
            // The extra 1 in length carries the deck half a unit past each end, overlapping the
            // joints with the road.
            c.Size = new Vector3(width, 0.6f, length + 1f);
            c.Material = WorldBuilder.Concrete;
            var pb = new PropBuilder();
            pb.Box(Vector3.Zero, new Vector3(width, 0.56f, length + 1f), new Vector4(0.62f, 0.62f, 0.6f, 1f));
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                pb.Box(new Vector3(side * (width / 2f - 0.15f), 0.85f, 0f), new Vector3(0.2f, 0.9f, length), steel);
                // Posts start at one end and step by 4: a length of 30 gives eight a side, from
                // -15 to 13.
                for (float z = -length / 2f; z <= length / 2f; z += 4f) pb.Box(new Vector3(side * (width / 2f - 0.15f), 0.6f, z), new Vector3(0.16f, 0.9f, 0.16f), steel);
            }
            deck.AddComponent<MeshFilter>().SharedMesh = pb.ToMesh("jembatan");
            deck.AddComponent<Renderer>().SharedMaterial = world.Props.Lit;
            // Piers keep clear of the banks: a length of 100 gives pairs at -30, -5 and 20, while
            // 30 or less gives none.
            for (float s = -length / 2f + 20f; s < length / 2f - 10f; s += 25f)
            {
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // (-d.Z, 0, d.X) is the heading turned a quarter in plan, which moves the pair
                    // sideways to 1 unit inside the deck's edges.
                    Vector3 p = mid + d * s + new Vector3(-d.Z, 0f, d.X) * side * (width / 2f - 1f) + new Vector3(0f, -0.6f, 0f);
                    world.Place(scene, "Tiang", world.Props.Pier, p, yaw);
                }
            }
            world.Places.Bridges.Add(deck);
        }
    }
}
