using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The towns stage: houses, shops, stalls and the mosque on lots along the town's roads (the centre fills first),
/// the spots for the flag poles along its streets and a welcome sign on every road where it enters the town.
/// </summary>
internal static class WorldTowns
{
    public static void Build(Scene scene, WorldBuilder world, WorldMap.TownData town)
    {
        var centre = new Vector2(town.Centre![0], town.Centre[1]);
        // Seeded from the letters of the name: string hashes change from run to run.
        int seed = 7;
        foreach (char ch in town.Name) seed = seed * 31 + ch;
        var random = new GameRandom(seed & 0x7FFFFFFF);

        // Lots along every road inside the town: both sides, set back from the paved edge.
        var lots = new List<(Vector3 At, float Yaw, float Depth)>();
        foreach (RoadEdge e in world.Layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            for (int i = 0; i < e.CentreLine.Length; i += 6)
            {
                Vector3 c = e.CentreLine[i];
                if (Vector2.Distance(new Vector2(c.X, c.Z), centre) > town.Radius) continue;
                Vector3 d = WorldBuilder.Direction(e, i);
                var left = new Vector3(-d.Z, 0f, d.X);
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    Vector3 p = c + left * side * (e.HalfWidth + 9f);
                    // The buildings' fronts are their −z: turned so that −z points back at the road.
                    float yaw = MathF.Atan2(left.X * side, left.Z * side) * GameMath.Rad2Deg;
                    lots.Add((p, yaw, 0f));
                }
            }
        }
        // The centre fills first: shops and the mosque there, houses further out.
        lots.Sort((a, b) => Vector2.DistanceSquared(new Vector2(a.At.X, a.At.Z), centre).CompareTo(Vector2.DistanceSquared(new Vector2(b.At.X, b.At.Z), centre)));
        int houses = 0, shops = 0, stalls = 0;
        bool mosque = !town.Mosque;
        foreach ((Vector3 at, float yaw, _) in lots)
        {
            float dCentre = Vector2.Distance(new Vector2(at.X, at.Z), centre);
            string kind;
            if (!mosque && dCentre > 40f && dCentre < 150f) kind = "masjid";
            else if (shops < town.Shops && dCentre < town.Radius * 0.5f) kind = "ruko";
            else if (stalls < town.Stalls && random.Value < 0.3f) kind = "warung";
            else if (houses < town.Houses) kind = "rumah";
            else continue;
            float footprint = kind switch { "masjid" => WorldProps.MosquePlot, "ruko" => WorldProps.ShopPlot, "warung" => WorldProps.StallPlot, _ => WorldProps.HousePlot };
            // Set the big ones further back so their front stays off the road.
            Vector3 p = at;
            if (kind == "masjid" || kind == "ruko")
            {
                float back = kind == "masjid" ? 8f : 3f;
                Vector3 away = new(MathF.Sin(yaw * GameMath.Deg2Rad), 0f, MathF.Cos(yaw * GameMath.Deg2Rad));
                p += away * back;
            }
            if (!world.Free(p.X, p.Z, footprint)) continue;
            float ground = world.MinGround(p.X, p.Z, footprint * 0.5f);
            if (ground < world.Layout.Shape.SeaLevel + 1f) continue;
            int house = kind == "rumah" ? random.Range(0, world.Props.Houses.Count) : 0;
            Mesh mesh = kind switch
            {
                "masjid" => world.Props.Mosque,
                "ruko" => world.Props.Shops[shops % world.Props.Shops.Count],
                "warung" => world.Props.Stalls[stalls % world.Props.Stalls.Count],
                _ => world.Props.Houses[house],
            };
            SceneObject b = world.Place(scene, kind, mesh, new Vector3(p.X, ground, p.Z), yaw);
            // Far off, the houses and shops are drawn as a few boxes.
            Mesh? far = kind switch { "ruko" => world.Props.FarShops[shops % world.Props.FarShops.Count], "rumah" => world.Props.FarHouses[house], _ => null };
            if (far != null)
            {
                Renderer look = b.GetComponent<Renderer>()!;
                look.FarMesh = far;
                look.FarDistance = WorldProps.BuildingFarDistance;
            }
            if (kind != "warung")
            {
                BlockCollider col = b.AddComponent<BlockCollider>();
                Vector3 size = kind switch { "masjid" => new(16f, 7f, 16f), "ruko" => new(7.2f, 7f, 10.2f), _ => new(6f, 4f, 7f) };
                col.Size = size;
                col.Center = new Vector3(0f, size.Y / 2f, 0f);
            }
            world.Occupy(p.X, p.Z, footprint);
            switch (kind)
            {
                case "masjid": mosque = true; world.Places.Mosques.Add(b); break;
                case "ruko": shops++; break;
                case "warung": stalls++; break;
                default: houses++; break;
            }
        }

        // Red-and-white flags along the streets (they wave: the town's life puts them up).
        foreach (RoadEdge e in world.Layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            for (int i = 10; i < e.CentreLine.Length; i += 22)
            {
                Vector3 c = e.CentreLine[i];
                if (Vector2.Distance(new Vector2(c.X, c.Z), centre) > town.Radius * 0.8f) continue;
                Vector3 d = WorldBuilder.Direction(e, i);
                Vector3 p = c + new Vector3(-d.Z, 0f, d.X) * (e.HalfWidth + 2.2f);
                if (!world.Free(p.X, p.Z, 0.5f)) continue;
                world.FlagSpots.Add(world.OnGround(p.X, p.Z));
            }
        }
        // A welcome sign on every road where it enters the town.
        Material sign = new($"papan {town.Name}", Shader.Unlit) { MainTexture = PaintedTextures.Welcome(town.Name) };
        foreach (RoadEdge e in world.Layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            for (int i = 1; i < e.CentreLine.Length; i++)
            {
                float d0 = Vector2.Distance(new Vector2(e.CentreLine[i - 1].X, e.CentreLine[i - 1].Z), centre);
                float d1 = Vector2.Distance(new Vector2(e.CentreLine[i].X, e.CentreLine[i].Z), centre);
                float r = town.Radius + 10f;
                if ((d0 - r) * (d1 - r) > 0f) continue;
                Vector3 dir = WorldBuilder.Direction(e, i);
                Vector3 inward = d1 < d0 ? dir : -dir;
                // Beside the lane of those coming in (traffic keeps left), facing them.
                var left = new Vector3(-inward.Z, 0f, inward.X);
                Vector3 p = e.CentreLine[i] + left * (e.HalfWidth + 3f);
                float yaw = MathF.Atan2(-inward.X, -inward.Z) * GameMath.Rad2Deg;
                SceneObject post = world.Place(scene, "Gapura " + town.Name, world.Props.SignPost, world.OnGround(p.X, p.Z), yaw);
                SceneParts.Drawn(post, "Papan", s_signBoard, sign, new Vector3(0f, 3.2f, 0f));
                // The sign gives way to a bus that leaves the road: it goes down, the bus goes on.
                SceneParts.Breakaway(post, new Vector3(WorldProps.SignPostLegs[1] - WorldProps.SignPostLegs[0] + 0.3f, 3.8f, 0.3f));
                world.Places.TownSigns.Add(post);
            }
        }
    }

    private static readonly Mesh s_signBoard = MeshBuilder.Box(new Vector3(5f, 1.2f, 0.12f));
}
