/*
 * Checks a world in two passes and returns the faults as lines of text; an empty list means that
 * pass found none. CheckStructure reads the raw map and tolerates missing values, collecting as
 * many faults as it can. CheckPlaces works on the laid-out world and reads positions without null
 * checks, so it may run only on a map whose structure has passed. Both passes go on after a fault,
 * so one run shows a world's author as much as possible. Positions count as valid only through
 * Pair, and road distances come from the graph's nearest-point search.
 */
using System.Globalization;
using System.Numerics;
using SopirNusantara.Content.Menu;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// Every check a world file must pass, each fault with its place in the file (the list and index, and the item's
/// id or name): first the structure (sections, ids, references, numbers), then, on the laid-out world, the places
/// (roads above the water, finishes on their road, stops and depots beside a road and apart, every finish reachable).
/// </summary>
public static class WorldValidator
{
    /// <summary>Two stops closer than this stand in one place.</summary>
    public const float SamePlace = 15f;

    /// <summary>How far from the paved edge a stop or depot may stand and still be beside its road.</summary>
    public const float Beside = 16f;

    /// <summary>A road must stay this high above the sea (except on a bridge deck or the ferry).</summary>
    public const float Freeboard = 0.5f;

    /// <summary>
    /// At most one decimal and a point whatever the machine's language: 12.34 gives 12.3 and 12
    /// stays 12.
    /// </summary>
    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaves out the height, so the text matches the [x, z] pairs of the file.
    /// </summary>
    private static string At(Vector3 p) => $"({F(p.X)}, {F(p.Z)})";

    /// <summary>
    /// Needs no layout, and later checks that build on an earlier one are guarded, so a broken
    /// section yields a fault and not an exception.
    /// </summary>
    public static List<string> CheckStructure(WorldMap map)
    {
        var faults = new List<string>();
        WorldMap.TerrainData? t = map.Terrain;
        if (t == null) faults.Add("terrain: missing");
        else
        {
            // Pair comes first so that a missing or short array is never indexed.
            if (!Pair(t.Size) || t.Size[0] <= 0f || t.Size[1] <= 0f) faults.Add("terrain.size: needs two positive numbers [x, z]");
            if (!Pair(t.Origin)) faults.Add("terrain.origin: needs two numbers [x, z]");
            // Written as a negated comparison because every comparison with NaN is false: this
            // form reports NaN, while a plain "less than or equal to zero" would let it through.
            // The tile size, lane width and speed checks do the same.
            if (!(t.CellSize > 0f)) faults.Add("terrain.cellSize: must be positive");
            // With cells of 8 m a tile must measure at least 32 m.
            if (!(t.TileSize >= t.CellSize * 4f)) faults.Add("terrain.tileSize: must hold at least 4 cells");
            if (t.Islands.Count == 0) faults.Add("terrain.islands: the world needs land");
            for (int i = 0; i < t.Islands.Count; i++)
            {
                if (!Pair(t.Islands[i].Centre) || !Pair(t.Islands[i].Radii)) faults.Add($"terrain.islands[{i}] (\"{t.Islands[i].Name}\"): centre and radii need [x, z]");
            }
        }

        // Collected before the edges, ferry and signals, which are all checked against it. Ids are
        // compared exactly, so ones differing only in case are different nodes.
        var nodes = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < map.Nodes.Count; i++)
        {
            WorldMap.NodeData n = map.Nodes[i];
            string place = $"nodes[{i}] (\"{n.Id}\")";
            // An empty id is never added, so an edge that names an empty node is reported too.
            if (n.Id.Length == 0) faults.Add($"nodes[{i}]: has no id");
            else if (!nodes.Add(n.Id)) faults.Add($"{place}: the id is used twice");
            // The bounds are tested only when the terrain's own size and origin are usable;
            // otherwise a single terrain fault would bring an exception or a false fault for every
            // node.
            if (!Pair(n.At)) faults.Add($"{place}: \"at\" needs [x, z]");
            else if (t != null && Pair(t.Size) && Pair(t.Origin) && !Inside(t, n.At![0], n.At[1])) faults.Add($"{place}: ({F(n.At[0])}, {F(n.At[1])}) lies outside the terrain");
        }
        if (map.Edges.Count == 0) faults.Add("edges: the world has no roads");
        var edgeIds = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < map.Edges.Count; i++)
        {
            WorldMap.EdgeData e = map.Edges[i];
            string place = $"edges[{i}] (\"{e.Id}\")";
            if (e.Id.Length == 0) faults.Add($"edges[{i}]: has no id");
            else if (!edgeIds.Add(e.Id)) faults.Add($"{place}: the id is used twice");
            if (!nodes.Contains(e.From)) faults.Add($"{place}: \"from\" names node \"{e.From}\", which does not exist");
            if (!nodes.Contains(e.To)) faults.Add($"{place}: \"to\" names node \"{e.To}\", which does not exist");
            // A loop road may return to its own node, but it needs at least one via point to have
            // any length.
            if (e.From == e.To && e.Via.Count == 0) faults.Add($"{place}: starts and ends at the same node");
            if (e.Lanes < 1 || e.Lanes > 8) faults.Add($"{place}: {e.Lanes} lanes (1 to 8)");
            if (!(e.LaneWidth >= 2f && e.LaneWidth <= 6f)) faults.Add($"{place}: lane width {F(e.LaneWidth)} m (2 to 6)");
            if (!(e.Speed > 0f)) faults.Add($"{place}: speed must be positive");
            if (WorldLayout.ParseKind(e.Kind) == null) faults.Add($"{place}: kind \"{e.Kind}\" is not road, bridge or ferry");
            for (int v = 0; v < e.Via.Count; v++) if (!Pair(e.Via[v])) faults.Add($"{place}.via[{v}]: needs [x, z]");
        }

        if (map.Start == null || !Pair(map.Start.At)) faults.Add("start: needs \"at\" [x, z]");
        // Finishes pair with the menu's destinations by position, so the order counts as well as
        // the number. The loop below stops comparing names past the menu's end, leaving extra
        // finishes to this one fault.
        if (map.Finishes.Count != Destinations.All.Count) faults.Add($"finishes: {map.Finishes.Count} finishes, the menu has {Destinations.All.Count}");
        for (int i = 0; i < map.Finishes.Count; i++)
        {
            WorldMap.FinishData f = map.Finishes[i];
            // The message counts destinations from 1 but finishes from 0, as the file's lists are
            // indexed.
            if (i < Destinations.All.Count && f.Town != Destinations.All[i].Name)
                faults.Add($"finishes[{i}] (\"{f.Town}\"): the menu's destination {i + 1} is \"{Destinations.All[i].Name}\"");
            if (!Pair(f.At)) faults.Add($"finishes[{i}] (\"{f.Town}\"): \"at\" needs [x, z]");
        }
        CheckPlaceShapes(map.Stops, "stops", faults);
        CheckPlaceShapes(map.Depots, "depots", faults);
        for (int i = 0; i < map.Towns.Count; i++)
        {
            if (!Pair(map.Towns[i].Centre)) faults.Add($"towns[{i}] (\"{map.Towns[i].Name}\"): \"centre\" needs [x, z]");
            for (int l = 0; l < map.Towns[i].Lamps.Count; l++) if (!Pair(map.Towns[i].Lamps[l])) faults.Add($"towns[{i}].lamps[{l}]: needs [x, z]");
        }
        // A world without a ferry is valid, and so is one without a railway further down.
        if (map.Ferry != null)
        {
            for (int i = 0; i < map.Ferry.Landings.Count; i++)
            {
                if (!nodes.Contains(map.Ferry.Landings[i].Node)) faults.Add($"ferry.landings[{i}] (\"{map.Ferry.Landings[i].Name}\"): node \"{map.Ferry.Landings[i].Node}\" does not exist");
            }
        }
        // Only the node's existence is checked. A junction with fewer than four roads passes here;
        // WorldRail then logs a warning and puts up no signals there.
        for (int i = 0; i < map.Signals.Count; i++)
        {
            if (!nodes.Contains(map.Signals[i].Node)) faults.Add($"signals[{i}]: node \"{map.Signals[i].Node}\" does not exist");
        }
        if (map.Railway != null)
        {
            for (int i = 0; i < map.Railway.Points.Count; i++) if (!Pair(map.Railway.Points[i])) faults.Add($"railway.points[{i}]: needs [x, z]");
        }
        return faults;
    }

    private static void CheckPlaceShapes(List<WorldMap.PlaceData> places, string list, List<string> faults)
    {
        for (int i = 0; i < places.Count; i++) if (!Pair(places[i].At)) faults.Add($"{list}[{i}] (\"{places[i].Name}\"): \"at\" needs [x, z]");
    }

    /// <summary>
    /// True for exactly two finite numbers; null, any other length, NaN and infinity all fail. It
    /// is the guarantee behind each later index of 0 and 1.
    /// </summary>
    private static bool Pair(float[]? v) => v is { Length: 2 } && float.IsFinite(v[0]) && float.IsFinite(v[1]);

    /// <summary>
    /// The origin is the corner with the lowest x and z, and the borders count as inside: origin
    /// -100 with size 200 allows -100 to 100.
    /// </summary>
    private static bool Inside(WorldMap.TerrainData t, float x, float z) =>
        x >= t.Origin[0] && z >= t.Origin[1] && x <= t.Origin[0] + t.Size[0] && z <= t.Origin[1] + t.Size[1];

    /// <summary>
    /// Needs a map that passed CheckStructure: a missing start or position would throw here instead
    /// of being listed.
    /// </summary>
    public static List<string> CheckPlaces(WorldLayout layout)
    {
        var faults = new List<string>();
        WorldMap map = layout.Map;
        RoadGraph g = layout.Graph;
        float sea = layout.Shape.SeaLevel;

        for (int i = 0; i < g.Edges.Count; i++)
        {
            RoadEdge e = g.Edges[i];
            // A ferry's line crosses open water, so neither height rule applies to it.
            if (e.Kind == RoadKind.Ferry) continue;
            foreach (Vector3 p in e.CentreLine)
            {
                // A point passes if it clears the sea by Freeboard and either belongs to a bridge
                // or has ground no deeper than 3 m below the sea. With the sea at 0, a road at
                // height 2 passes over ground at -2 but fails over ground at -5. Bridges skip only
                // the ground test; their deck must still keep the freeboard.
                if (p.Y >= sea + Freeboard && (e.Kind == RoadKind.Bridge || layout.Shape.Height(p.X, p.Z) > sea - 3f)) continue;
                faults.Add(p.Y < sea + Freeboard
                    ? $"edges[{i}] (\"{e.Id}\"): the road is under water at {At(p)}"
                    : $"edges[{i}] (\"{e.Id}\"): the road runs out over the sea at {At(p)} (only a bridge may)");
                // One fault for each edge is enough, as a road under water would otherwise be
                // reported at every point of its line.
                break;
            }
        }

        // The start and every finish stand on the paved road.
        RoadPoint startRoad = default;
        bool haveStart = OnRoad(g, map.Start!.At!, out startRoad, out float startOff);
        if (!haveStart) faults.Add($"start: ({F(map.Start.At![0])}, {F(map.Start.At[1])}) is {F(startOff)} m from the nearest road");
        // An entry stays null when its finish is off the road, so the reachability check skips it
        // and does not report it a second time.
        var finishRoads = new RoadPoint?[map.Finishes.Count];
        for (int i = 0; i < map.Finishes.Count; i++)
        {
            WorldMap.FinishData f = map.Finishes[i];
            if (OnRoad(g, f.At!, out RoadPoint rp, out float off)) finishRoads[i] = rp;
            else faults.Add($"finishes[{i}] (\"{f.Town}\"): ({F(f.At![0])}, {F(f.At[1])}) is off the road ({F(off)} m from its centre line)");
        }

        CheckBeside(g, map.Stops, "stops", faults);
        CheckBeside(g, map.Depots, "depots", faults);
        for (int i = 0; i < map.Stops.Count; i++)
        {
            // Looking only at earlier stops tests each pair once and never a stop against itself.
            // Distance is measured on the ground plan, and exactly 15 m apart is allowed.
            for (int j = 0; j < i; j++)
            {
                float d = Vector2.Distance(new(map.Stops[i].At![0], map.Stops[i].At![1]), new(map.Stops[j].At![0], map.Stops[j].At![1]));
                if (d < SamePlace) faults.Add($"stops[{i}] (\"{map.Stops[i].Name}\"): stands in the same place as stops[{j}] (\"{map.Stops[j].Name}\"), {F(d)} m apart");
            }
        }

        if (map.Ferry != null)
        {
            foreach (WorldMap.LandingData l in map.Ferry.Landings)
            {
                int n = layout.NodeIndex(l.Node);
                bool served = false;
                // The edge may start or end at the landing, so its direction does not matter.
                foreach (RoadEdge e in g.Edges) if (e.Kind == RoadKind.Ferry && (e.From == n || e.To == n)) served = true;
                if (!served) faults.Add($"ferry: landing \"{l.Name}\" at node \"{l.Node}\" has no ferry edge");
            }
        }

        // Without a start on a road there is no node to search from, and each finish would only
        // repeat the start's fault.
        if (haveStart)
        {
            bool[] fromStart = g.ReachableFrom(startRoad.Edge.From);
            for (int i = 0; i < finishRoads.Length; i++)
            {
                if (finishRoads[i] is not { } fr) continue;
                // Reaching either end of the finish's road is enough, since the finish lies
                // between the two.
                if (!fromStart[fr.Edge.From] && !fromStart[fr.Edge.To])
                    faults.Add($"finishes[{i}] (\"{map.Finishes[i].Town}\"): cannot be reached by road from the start");
            }
        }
        return faults;
    }

    /// <summary>
    /// True when the point lies on the paving, within half the road's width of the centre line:
    /// with a half width of 3.5, a point 3 m out passes and one 4 m out fails. The wide search lets
    /// the message give the real distance; when no road lies within 2000 m the offset stays
    /// infinite.
    /// </summary>
    private static bool OnRoad(RoadGraph g, float[] at, out RoadPoint point, out float offset)
    {
        offset = float.PositiveInfinity;
        if (!g.TryNearest(at[0], at[1], 2000f, out point)) return false;
        offset = point.Distance;
        return point.Distance <= point.Edge.HalfWidth;
    }

    /// <summary>
    /// Measures from the paved edge, not the centre line. With a half width of 4, a place 3 m from
    /// the centre is on the road, one at 10 m is beside it, and one at 21 m is 17 m from the edge
    /// and too far.
    /// </summary>
    private static void CheckBeside(RoadGraph g, List<WorldMap.PlaceData> places, string list, List<string> faults)
    {
        for (int i = 0; i < places.Count; i++)
        {
            WorldMap.PlaceData p = places[i];
            if (!g.TryNearest(p.At![0], p.At[1], 2000f, out RoadPoint rp))
            {
                faults.Add($"{list}[{i}] (\"{p.Name}\"): there is no road near ({F(p.At[0])}, {F(p.At[1])})");
                continue;
            }
            float fromEdge = rp.Distance - rp.Edge.HalfWidth;
            if (fromEdge < 0f) faults.Add($"{list}[{i}] (\"{p.Name}\"): stands on the road \"{rp.Edge.Id}\", not beside it");
            else if (fromEdge > Beside) faults.Add($"{list}[{i}] (\"{p.Name}\"): is {F(fromEdge)} m from the road \"{rp.Edge.Id}\", not beside it");
        }
    }
}
