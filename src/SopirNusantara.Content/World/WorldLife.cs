using System.Numerics;
using SopirNusantara.Content.Life;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The world's ambient life: people strolling the town pavements and crossing the streets, passengers waiting at
/// every stop, cows grazing in the fields with a few that cross a country road now and then, cyclists on the country
/// roads, the towns' flags waving, coins along a few roads. Everything hangs under the ground tile it stands on.
/// </summary>
public static class WorldLife
{
    /// <summary>How far outside the paved edge the pavement walkers keep (lamps and flags stand nearer the road).</summary>
    public const float PavementOffset = 3.2f;

    /// <summary>Waiting passengers stand this far outside the paved edge.</summary>
    public const float KerbOffset = 1.4f;

    public const int PedestriansPerTown = 6, Cows = 10, CrossingCows = 2, Cyclists = 8, CoinRoads = 3;

    public static AmbientLifeBuilder Build(Scene scene, WorldBuilder world)
    {
        WorldLayout layout = world.Layout;
        RoadGraph graph = layout.Graph;
        var life = new AmbientLifeBuilder(scene, world.GroundHeight, layout.Map.Terrain!.Seed + 41)
        {
            ParentAt = p => world.TileAt(p.X, p.Z),
        };
        var random = new GameRandom(layout.Map.Terrain.Seed + 43);
        float sea = layout.Shape.SeaLevel;

        // Dry ground at least clear metres off every road's paved edge.
        bool Clear(Vector3 p, float clear)
        {
            if (world.GroundHeight(p.X, p.Z) < sea + 0.8f) return false;
            return !graph.TryNearest(p.X, p.Z, clear + 20f, out RoadPoint rp) || rp.Distance - rp.Edge.HalfWidth >= clear;
        }
        bool InAnyTown(Vector3 p, float margin)
        {
            foreach (WorldMap.TownData t in layout.Map.Towns)
            {
                float dx = p.X - t.Centre![0], dz = p.Z - t.Centre[1];
                if (dx * dx + dz * dz < (t.Radius + margin) * (t.Radius + margin)) return true;
            }
            return false;
        }
        static Vector3 Left(Vector3 d) => new(-d.Z, 0f, d.X);
        static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

        foreach (WorldMap.TownData town in layout.Map.Towns) Town(town);
        foreach (SceneObject stop in world.Places.Stops) WaitingAt(stop);
        Country();
        foreach (Vector3 f in world.FlagSpots) life.Flag(Flat(f));
        return life;

        void Town(WorldMap.TownData town)
        {
            var centre = new Vector2(town.Centre![0], town.Centre[1]);
            var streets = new List<RoadEdge>();
            foreach (RoadEdge e in graph.Edges)
            {
                if (e.Kind != RoadKind.Road) continue;
                foreach (Vector3 c in e.CentreLine)
                {
                    if (Vector2.Distance(Flat(c), centre) < town.Radius * 0.7f) { streets.Add(e); break; }
                }
            }
            if (streets.Count == 0) return;

            // Strollers up and down a stretch of pavement, pausing at shop fronts.
            for (int n = 0, tries = 0; n < PedestriansPerTown && tries < 200; tries++)
            {
                RoadEdge e = streets[random.Range(0, streets.Count)];
                float s0 = random.Range(0f, MathF.Max(0f, e.Length - 30f));
                float side = random.Value < 0.5f ? -1f : 1f;
                var route = new List<Vector2>();
                bool ok = true;
                for (int k = 0; k < 4 && ok; k++)
                {
                    (Vector3 c, Vector3 d) = e.Sample(s0 + k * 9f);
                    Vector3 p = c + Left(d) * side * (e.HalfWidth + PavementOffset + random.Range(-0.3f, 0.3f));
                    ok = Vector2.Distance(Flat(c), centre) < town.Radius * 0.8f && Clear(p, PavementOffset - 0.5f);
                    route.Add(Flat(p));
                }
                if (!ok) continue;
                life.Pedestrian(route);
                n++;
            }
            // Two who cross a street, one each way, waiting on the kerb for whatever comes.
            for (int n = 0, tries = 0; n < 2 && tries < 100; tries++)
            {
                RoadEdge e = streets[random.Range(0, streets.Count)];
                (Vector3 c, Vector3 d) = e.Sample(random.Range(10f, MathF.Max(10f, e.Length - 10f)));
                Vector3 a = c + Left(d) * (e.HalfWidth + 2f), b = c - Left(d) * (e.HalfWidth + 2f);
                if (Vector2.Distance(Flat(c), centre) > town.Radius * 0.8f || !Clear(a, 1.5f) || !Clear(b, 1.5f)) continue;
                if (n == 0) life.Pedestrian([Flat(a), Flat(b)], stopForTraffic: true, pauseChance: 1f);
                else life.Pedestrian([Flat(b), Flat(a)], stopForTraffic: true, pauseChance: 1f);
                n++;
            }
        }

        void WaitingAt(SceneObject shelter)
        {
            if (!graph.TryNearest(shelter.Position.X, shelter.Position.Z, 60f, out RoadPoint rp)) return;
            Vector3 outward = RoadEdge.Flat(shelter.Position - rp.Point);
            outward = outward.LengthSquared() > 0.01f ? Vector3.Normalize(outward) : Left(rp.Direction);
            Vector3 kerb = rp.Point + outward * (rp.Edge.HalfWidth + KerbOffset);
            // The group's local x points away from the road: its passengers face the road, queued back from it.
            float yaw = MathF.Atan2(outward.X, outward.Z) * GameMath.Rad2Deg - 90f;
            float across = rp.Edge.HalfWidth + 1.5f;
            Vector3 zone = rp.Point + outward * (rp.Edge.HalfWidth + 1.5f - across / 2f);
            zone.Y = rp.Point.Y + 1.5f;
            life.Stop(Flat(kerb), yaw, zone, new Vector3(across, 4f, 18f), random.Range(1, 4), shelter: false);
        }

        void Country()
        {
            var roads = new List<RoadEdge>();
            foreach (RoadEdge e in graph.Edges) if (e.Kind == RoadKind.Road && e.Length > 300f) roads.Add(e);
            if (roads.Count == 0) return;

            // A country-road point away from the towns.
            bool Rural(RoadEdge e, float s, out Vector3 c, out Vector3 d)
            {
                (c, d) = e.Sample(s);
                return !InAnyTown(c, 60f) && world.GroundHeight(c.X, c.Z) > sea + 1f;
            }

            for (int n = 0, tries = 0; n < Cows && tries < 400; tries++)
            {
                RoadEdge e = roads[random.Range(0, roads.Count)];
                if (!Rural(e, random.Range(0f, e.Length), out Vector3 c, out Vector3 d)) continue;
                float side = random.Value < 0.5f ? -1f : 1f;
                Vector3 spot = c + Left(d) * side * (e.HalfWidth + random.Range(18f, 30f));
                var route = new List<Vector2> { Flat(spot) };
                for (int k = 0; k < 2; k++) route.Add(Flat(spot) + new Vector2(random.Range(-6f, 6f), random.Range(-6f, 6f)));
                bool ok = true;
                foreach (Vector2 p in route) ok &= Clear(new Vector3(p.X, 0f, p.Y), 10f);
                if (!ok) continue;
                life.Cow(route, LoopType.Cycled);
                n++;
            }
            // Now and then one ambles over to the other side of the road, and later back.
            for (int n = 0, tries = 0; n < CrossingCows && tries < 400; tries++)
            {
                RoadEdge e = roads[random.Range(0, roads.Count)];
                if (!Rural(e, random.Range(40f, e.Length - 40f), out Vector3 c, out Vector3 d)) continue;
                Vector3 l = Left(d);
                Vector3 a = c + l * (e.HalfWidth + 12f), a1 = c + l * (e.HalfWidth + 2.5f), b1 = c - l * (e.HalfWidth + 2.5f), b = c - l * (e.HalfWidth + 12f);
                if (!Clear(a, 8f) || !Clear(b, 8f) || !Clear(a1, 1.5f) || !Clear(b1, 1.5f)) continue;
                life.Cow([Flat(a), Flat(a1), Flat(b1), Flat(b)], grazeMin: 25f, grazeMax: 50f);
                n++;
            }

            // Cyclists keep left: out along one verge of a country stretch and back along the other.
            for (int n = 0, tries = 0; n < Cyclists && tries < 400; tries++)
            {
                RoadEdge e = roads[random.Range(0, roads.Count)];
                float length = MathF.Min(260f, e.Length - 20f);
                float s0 = random.Range(10f, e.Length - 10f - length);
                var route = new List<Vector2>();
                bool ok = true;
                for (float s = s0; s <= s0 + length && ok; s += 20f)
                {
                    ok = Rural(e, s, out Vector3 c, out Vector3 d);
                    route.Add(Flat(c + Left(d) * (e.HalfWidth + 0.3f)));
                }
                for (float s = s0 + length; s >= s0 && ok; s -= 20f)
                {
                    (Vector3 c, Vector3 d) = e.Sample(s);
                    route.Add(Flat(c - Left(d) * (e.HalfWidth + 0.3f)));
                }
                if (!ok) continue;
                life.Cyclist(route, LoopType.Cycled, speed: random.Range(3.5f, 5f));
                n++;
            }

            // A row of coins over the verge of a few country roads.
            for (int n = 0, tries = 0; n < CoinRoads && tries < 100; tries++)
            {
                RoadEdge e = roads[random.Range(0, roads.Count)];
                float s0 = random.Range(20f, e.Length - 140f);
                if (!Rural(e, s0, out _, out _) || !Rural(e, s0 + 120f, out _, out _)) continue;
                for (float s = s0; s <= s0 + 120f; s += 10f)
                {
                    (Vector3 c, Vector3 d) = e.Sample(s);
                    life.Coin(Flat(c + Left(d) * (e.HalfWidth + 1.2f)));
                }
                n++;
            }
        }
    }
}
