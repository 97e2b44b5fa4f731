using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The towns' street lamps: one lit lamp where the world file puts each, stood on the verge of the nearest town road
/// with its arm over the carriageway, hung under the ground tile it stands on. The renderer picks the nearest lit
/// lamps within the quality level's budget, so a town full of them costs no more light than a few.
/// </summary>
public static class WorldLamps
{
    /// <summary>How far outside the paved edge a pole stands.</summary>
    public const float Setback = 1.2f;

    /// <summary>Puts up the lamps of every town; returns how many stand.</summary>
    public static int Build(WorldBuilder world, WorldPlaces places)
    {
        RoadGraph graph = world.Layout.Graph;
        int placed = 0;
        foreach (WorldMap.TownData town in world.Layout.Map.Towns)
        {
            foreach (float[] l in town.Lamps)
            {
                if (!graph.TryNearest(l[0], l[1], 30f, out RoadPoint rp) || rp.Edge.Kind != RoadKind.Road) continue;
                Vector3 outward = RoadEdge.Flat(new Vector3(l[0], 0f, l[1]) - rp.Point);
                outward = outward.LengthSquared() > 0.01f ? Vector3.Normalize(outward) : new Vector3(-rp.Direction.Z, 0f, rp.Direction.X);
                Vector3 foot = rp.Point + outward * (rp.Edge.HalfWidth + Setback);
                // Near a junction the verge of one road can be the carriageway of another.
                if (graph.TryNearest(foot.X, foot.Z, 30f, out RoadPoint other) && other.Distance < other.Edge.HalfWidth + 0.5f) continue;
                foot.Y = world.GroundHeight(foot.X, foot.Z);
                StreetLampBuilder.Place(world.TileAt(foot.X, foot.Z), foot, -outward);
                places.Lamps.Add(foot);
                placed++;
            }
        }
        return placed;
    }
}
