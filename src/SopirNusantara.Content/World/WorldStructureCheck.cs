/*
 * Walks a parsed world map section by section and reports what breaks the limits or points at
 * nothing to the shared WorldFaults, carrying on after a fault so that one pass can list many. Run
 * is the way in, and its order matters: the terrain check sets the rectangle that later points are
 * held against, and the junction and depot checks return the names that later sections look up.
 * The small helpers at the end do the measuring and word the message; several return whether the
 * value passed, so a caller can skip work that depends on it. Three fields carry results between
 * sections, and none is reset.
 */
using System.Globalization;
using System.Numerics;
using SopirNusantara.Content.Menu;
using SopirNusantara.Game.World;
using L = SopirNusantara.Content.World.WorldLimits;

namespace SopirNusantara.Content.World;

/// <summary>
/// The checks of a world file before anything is laid out: every section there, every id and name given once, every
/// reference to something that exists, every size, count and coordinate within <see cref="WorldLimits"/>. Each fault
/// names its place ("towns[3] (\"Sukamaju\"): ..."); what is odd but harmless is a warning.
/// </summary>
internal sealed class WorldStructureCheck(WorldMap map, WorldFaults faults)
{
    /// <summary>
    /// Set once size and origin have passed. While it is null, Point leaves out its
    /// inside-the-terrain test, so a bad terrain gives its own fault and not another for each thing
    /// standing on it.
    /// </summary>
    private WorldMap.TerrainData? _land;
    private bool _tooMany;

    // Junctions whose own point is faulty: the roads from them are not measured (their faults would only echo it).
    private readonly HashSet<string> _misplaced = new(StringComparer.Ordinal);

    private static string F(float v) => WorldValidator.F(v);

    private static string Q(string? name) => WorldFaults.Quote(name);

    private static string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);

    public void Run()
    {
        // First, because it sets _land; run later, the points checked before it would not be held
        // against the terrain's edges.
        CheckTerrain();
        // Written as a negated "within" so that NaN is caught: NaN fails both comparisons, and the
        // negation turns that into a fault. Turned round to "below or above", the test would let
        // NaN through. The other float checks here keep the same form.
        if (!(map.Water.SeaLevel >= -L.MaxSeaLevel && map.Water.SeaLevel <= L.MaxSeaLevel))
            faults.Fault($"water.seaLevel: {F(map.Water.SeaLevel)} m is outside ±{F(L.MaxSeaLevel)}");
        // Junction id to its index in map.Nodes; the roads, ferries and signals below resolve
        // their references through it.
        var nodes = CheckNodes();
        CheckEdges(nodes);
        CheckTowns();
        // The depot names are kept because the start may name one; for the other lists the
        // returned table is dropped.
        var depots = CheckPlaces(map.Depots, "depots", L.MaxDepots);
        CheckPlaces(map.Stops, "stops", L.MaxStops);
        CheckStartAndFinishes(depots);
        CheckFerry(nodes);
        CheckRailway();
        CheckSignals(nodes);
        CheckPlaces(map.TollGates, "tollGates", L.MaxTollGates);
        CheckPlaces(map.RestAreas, "restAreas", L.MaxRestAreas);
        CheckTerminals();
    }

    // ----- the land -----

    private void CheckTerrain()
    {
        WorldMap.TerrainData? t = map.Terrain;
        if (t == null)
        {
            faults.Fault("terrain: missing");
            return;
        }
        // Two gates for the sums further down: sized says the rectangle can be used, celled that
        // the cell and tile sizes can. The ground is counted when both hold.
        bool sized = true;
        // Pair comes first in the chain because it rules out null and arrays of the wrong length,
        // which the indexing after it could not take.
        if (!Pair(t.Size) || !(t.Size[0] >= L.MinExtent && t.Size[0] <= L.MaxExtent && t.Size[1] >= L.MinExtent && t.Size[1] <= L.MaxExtent))
        {
            faults.Fault($"terrain.size: needs two numbers [x, z], each {F(L.MinExtent)} to {F(L.MaxExtent)} m");
            sized = false;
        }
        if (!Pair(t.Origin) || !Coordinate(t.Origin[0]) || !Coordinate(t.Origin[1]))
        {
            faults.Fault($"terrain.origin: needs two numbers [x, z] within ±{F(L.MaxCoordinate)} m");
            sized = false;
        }
        else if (sized && (!Coordinate(t.Origin[0] + t.Size[0]) || !Coordinate(t.Origin[1] + t.Size[1])))
        {
            faults.Fault($"terrain: its far corner lies beyond ±{F(L.MaxCoordinate)} m");
            sized = false;
        }
        // The path is already complete, so the field is left empty and InRange prints the place as
        // it stands.
        bool celled = InRange("terrain.cellSize", "", t.CellSize, L.MinCellSize, L.MaxCellSize, "m");
        if (celled && float.IsFinite(t.TileSize))
        {
            // Cells along one tile side. A 256 m tile of 4 m cells gives 64 and can pass; 250 m
            // gives 62.5 and is refused. The small tolerance takes up the rounding of the float
            // division, which can miss a whole number by a hair.
            float cells = t.TileSize / t.CellSize;
            if (MathF.Abs(cells - MathF.Round(cells)) > 1e-3f || cells < L.MinCellsPerTile || cells > L.MaxCellsPerTile)
            {
                faults.Fault($"terrain.tileSize: {F(t.TileSize)} m must be a whole number of {F(t.CellSize)} m cells, {L.MinCellsPerTile} to {L.MaxCellsPerTile} of them");
                celled = false;
            }
        }
        else if (celled)
        {
            // Reached when the tile size is NaN or infinite but the cell size is good. With a bad
            // cell size neither branch runs, and the cell size's own fault stands alone.
            faults.Fault("terrain.tileSize: must be a number");
            celled = false;
        }
        int sources = t.Islands.Count + t.Hills.Count + t.Lakes.Count + (t.Volcano != null ? 1 : 0);
        // A river counts by its legs, one fewer than its points: 5 points add 4. The Max keeps a
        // river without points at 0, where it would otherwise take 1 off the sum.
        foreach (WorldMap.RiverData r in t.Rivers) sources += Math.Max(0, r.Points.Count - 1);
        if (sources > L.MaxHeightSources) faults.Fault($"terrain: {N(sources)} height sources (islands, hills, lakes, river legs), more than {N(L.MaxHeightSources)}");
        if (sized && celled)
        {
            // Ground samples stand on the cell corners, hence one more than the cells on each
            // side: 1000 by 2000 m at 4 m gives 251 × 501 = 125,751. The product is a double so
            // that a huge, finely divided land cannot overflow it.
            double cells = (Math.Round(t.Size[0] / t.CellSize) + 1) * (Math.Round(t.Size[1] / t.CellSize) + 1);
            // Rounded up, since a part tile at the edge is still a tile: 1000 m of 256 m tiles is
            // 3.9, so 4.
            double tiles = Math.Ceiling(t.Size[0] / t.TileSize) * Math.Ceiling(t.Size[1] / t.TileSize);
            // One of the three limits is reported at most, the first that is passed. The cell
            // limit is printed as the side of a square, because 4,000² reads more easily than
            // 16,000,000.
            if (cells > L.MaxGroundCells) faults.Fault($"terrain: {cells:0.###e0} ground cells, more than {N((int)Math.Sqrt(L.MaxGroundCells))}² (make the cells larger)");
            else if (tiles > L.MaxTiles) faults.Fault($"terrain: {tiles:0} tiles, more than {N(L.MaxTiles)} (make the tiles larger)");
            else if (cells * sources > L.MaxGroundWork) faults.Fault($"terrain: {cells:0.###e0} ground cells each looking at {N(sources)} height sources is too much to build (make the cells larger or the sources fewer)");
        }
        // Depends on sized alone: with faulty cells the rectangle is still known, and points can
        // still be held against it.
        if (sized) _land = t;
        // The value is a height and not a positive depth, so its upper bound is the negated least
        // depth. If that limit were 2, then -2 would pass and -1.5 would not.
        InRange("terrain.seaDepth", "", t.SeaDepth, L.MinHeight, -L.MinSeaDepth, "m");

        // At least one island is required, where the other terrain lists may be empty. A list
        // outside its count gets a single fault and its items are not looked at.
        if (Counted("terrain.islands", t.Islands.Count, 1, L.MaxIslands))
        {
            for (int i = 0; i < t.Islands.Count; i++)
            {
                WorldMap.IslandData s = t.Islands[i];
                string place = $"terrain.islands[{i}] ({Q(s.Name)})";
                NameLength(place, s.Name);
                // Land shapes may be centred outside the terrain and reach into it, so their
                // points are held to the coordinate limit alone; this goes for hills, rivers,
                // lakes and rice fields too.
                Point(place, "centre", s.Centre, inside: false);
                if (!Pair(s.Radii) || !(s.Radii[0] >= L.MinIslandRadius && s.Radii[0] <= L.MaxExtent && s.Radii[1] >= L.MinIslandRadius && s.Radii[1] <= L.MaxExtent))
                    faults.Fault($"{FieldPlace(place, "radii")}: needs [x, z], each {F(L.MinIslandRadius)} to {F(L.MaxExtent)} m");
                InRange(place, "height", s.Height, L.MinHeight, L.MaxHeight, "m");
            }
        }
        if (Counted("terrain.hills", t.Hills.Count, 0, L.MaxHills))
        {
            for (int i = 0; i < t.Hills.Count; i++) CheckHill($"terrain.hills[{i}] ({Q(t.Hills[i].Name)})", t.Hills[i]);
        }
        if (t.Volcano != null) CheckHill($"terrain.volcano ({Q(t.Volcano.Name)})", t.Volcano);
        if (Counted("terrain.rivers", t.Rivers.Count, 0, L.MaxRivers))
        {
            for (int i = 0; i < t.Rivers.Count; i++)
            {
                WorldMap.RiverData r = t.Rivers[i];
                string place = $"terrain.rivers[{i}] ({Q(r.Name)})";
                NameLength(place, r.Name);
                Line(place, "points", r.Points, inside: false);
                InRange(place, "width", r.Width, L.MinRiverWidth, L.MaxRiverWidth, "m");
                InRange(place, "depth", r.Depth, L.MinHeight, L.MaxHeight, "m");
            }
        }
        if (Counted("terrain.lakes", t.Lakes.Count, 0, L.MaxLakes))
        {
            for (int i = 0; i < t.Lakes.Count; i++)
            {
                WorldMap.LakeData k = t.Lakes[i];
                string place = $"terrain.lakes[{i}] ({Q(k.Name)})";
                NameLength(place, k.Name);
                Point(place, "centre", k.Centre, inside: false);
                Radius(place, k.Radius);
                InRange(place, "depth", k.Depth, L.MinHeight, L.MaxHeight, "m");
            }
        }
        if (Counted("terrain.riceFields", t.RiceFields.Count, 0, L.MaxRiceFields))
        {
            for (int i = 0; i < t.RiceFields.Count; i++)
            {
                Point($"terrain.riceFields[{i}]", "centre", t.RiceFields[i].Centre, inside: false);
                Radius($"terrain.riceFields[{i}]", t.RiceFields[i].Radius);
            }
        }
    }

    /// <summary>
    /// Shared by the hills and the volcano, which have the same data; the caller passes the full
    /// place for the messages.
    /// </summary>
    private void CheckHill(string place, WorldMap.HillData h)
    {
        NameLength(place, h.Name);
        Point(place, "centre", h.Centre, inside: false);
        Radius(place, h.Radius);
        InRange(place, "height", h.Height, L.MinHeight, L.MaxHeight, "m");
        // 0 means no crater and passes whatever the radius is. Without that second case a hill
        // with radius 0 would get a crater fault on top of its radius fault, since 0 is not less
        // than 0.
        if (!(h.Crater >= 0f && (h.Crater < h.Radius || h.Crater == 0f))) faults.Fault($"{FieldPlace(place, "crater")}: {F(h.Crater)} m must be 0 or more and less than the radius");
    }

    // ----- roads -----

    private Dictionary<string, int> CheckNodes()
    {
        var nodes = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!Counted("nodes", map.Nodes.Count, 0, L.MaxNodes))
        {
            // The table goes back empty, so looking up ids in it would call each one missing.
            // CheckEdges and CheckSignals read this flag and return before they do.
            _tooMany = true;
            return nodes;
        }
        for (int i = 0; i < map.Nodes.Count; i++)
        {
            WorldMap.NodeData n = map.Nodes[i];
            string place = $"nodes[{i}] ({Q(n.Id)})";
            // With a repeated id the first junction keeps the entry, so roads naming that id are
            // measured from the first one.
            Unique(place, "id", n.Id, i, nodes, "nodes");
            if (!Point(place, "at", n.At, inside: true)) _misplaced.Add(n.Id);
            // The height is optional; a junction without one passes.
            if (n.Y is float y) InRange(place, "y", y, L.MinHeight, L.MaxHeight, "m");
        }
        return nodes;
    }

    private void CheckEdges(Dictionary<string, int> nodes)
    {
        // Counted below accepts 0, so an empty list gets this fault alone.
        if (map.Edges.Count == 0) faults.Fault("edges: the world has no roads");
        // Past the count, one fault says it all; the roads of too many junctions are not looked at either.
        if (!Counted("edges", map.Edges.Count, 0, L.MaxEdges) || _tooMany) return;
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        // Course text to the index of the first road that has it, to find a road written twice
        // under different ids.
        var courses = new Dictionary<string, int>(StringComparer.Ordinal);
        double total = 0;
        for (int i = 0; i < map.Edges.Count; i++)
        {
            WorldMap.EdgeData e = map.Edges[i];
            string place = $"edges[{i}] ({Q(e.Id)})";
            Unique(place, "id", e.Id, i, ids, "edges");
            // Cleared when either end is unknown. The road's own values are still checked, but it
            // is not measured.
            bool ends = true;
            if (!nodes.ContainsKey(e.From)) { faults.Fault($"{place}: \"from\" names node {Q(e.From)}, which does not exist"); ends = false; }
            if (!nodes.ContainsKey(e.To)) { faults.Fault($"{place}: \"to\" names node {Q(e.To)}, which does not exist"); ends = false; }
            // A road may come back to its own node if it has via points to lead it round; without
            // them it would have no course.
            if (e.From == e.To && e.Via.Count == 0) faults.Fault($"{place}: starts and ends at the same node");
            Whole(place, "lanes", e.Lanes, L.MinLanes, L.MaxLanes);
            InRange(place, "laneWidth", e.LaneWidth, L.MinLaneWidth, L.MaxLaneWidth, "m");
            InRange(place, "speed", e.Speed, L.MinSpeed, L.MaxSpeed, "km/h");
            // An unknown class is a fault, while a speed outside the band signed for the class is
            // a warning; the hard speed limits were checked just above. Ferries have no such band
            // here. A NaN speed fails both comparisons, so it gets no warning besides its range
            // fault.
            if (WorldLayout.ParseClass(e.Class) is not { } roadClass) faults.Fault($"{FieldPlace(place, "class")}: {Q(e.Class)} is not toll, national, street or pass");
            else if (e.Kind != "ferry" && WorldLayout.ClassSpeeds(roadClass) is var (low, high) && (e.Speed < low || e.Speed > high))
                faults.Warn($"{FieldPlace(place, "speed")}: {F(e.Speed)} km/h on a {e.Class ?? "national"} road, which is signed {F(low)} to {F(high)}");
            RoadKind? kind = WorldLayout.ParseKind(e.Kind);
            // Either form of ferry data will do for a ferry crossing: the single ferry or the list
            // of ferries.
            if (kind == null) faults.Fault($"{FieldPlace(place, "kind")}: {Q(e.Kind)} is not road, bridge or ferry");
            else if (kind == RoadKind.Ferry && map.Ferry == null && map.Ferries.Count == 0) faults.Fault($"{place}: a ferry crossing, but the file has no ferry");
            if (!Contains(L.Surfaces, e.Surface)) faults.Warn($"{FieldPlace(place, "surface")}: {Q(e.Surface)} is not one of {string.Join(", ", L.Surfaces)}; the road is paved as usual");
            // Leaves the road here when it has too many via points, so its length does not enter
            // the total either.
            if (!Counted(FieldPlace(place, "via"), e.Via.Count, 0, L.MaxViaPoints)) continue;
            bool pointsOk = true;
            // Uses &= and not &&, so that Point runs for the remaining via points after a bad one
            // and reports them too.
            for (int v = 0; v < e.Via.Count; v++) pointsOk &= Point(FieldPlace(place, $"via[{v}]"), null, e.Via[v], inside: true);
            // The measuring below indexes both coordinates of each point, so it needs both ends
            // found and the points sound.
            if (!ends || !pointsOk || _misplaced.Contains(e.From) || _misplaced.Contains(e.To)) continue;

            // Along its points: no two in one spot (the curve through them has no direction there), not too long.
            float[] a = map.Nodes[nodes[e.From]].At!, b = map.Nodes[nodes[e.To]].At!;
            if (a is not { Length: 2 } || b is not { Length: 2 }) continue;
            double length = 0;
            var prev = new Vector2(a[0], a[1]);
            // Runs one step past the via points, where the "to" junction stands in as the last
            // point. With two via points the legs are from to via[0], via[0] to via[1], and via[1]
            // to the end.
            for (int k = 0; k <= e.Via.Count; k++)
            {
                float[] p = k < e.Via.Count ? e.Via[k] : b;
                var next = new Vector2(p[0], p[1]);
                float gap = Vector2.Distance(prev, next);
                if (gap < L.MinPointGap)
                {
                    // Names the two points as the file does. In a road without via points k is 0
                    // for both tests, and the message says that "to" stands on the same spot as
                    // "from".
                    string which = k < e.Via.Count ? $"via[{k}]" : "to";
                    string before = k == 0 ? "\"from\"" : $"via[{k - 1}]";
                    faults.Fault($"{FieldPlace(place, which)}: stands on the same spot as {before} ({F(prev.X)}, {F(prev.Y)})");
                }
                length += gap;
                prev = next;
            }
            // The length is the sum of straight legs in metres, turned into kilometres for the
            // message.
            if (length > L.MaxRoadLength) faults.Fault($"{place}: {F((float)(length / 1000))} km long, more than {F(L.MaxRoadLength / 1000f)} km");
            total += length;
            string course = Course(e);
            if (courses.TryGetValue(course, out int j)) faults.Fault($"{place}: runs where edges[{j}] ({Q(map.Edges[j].Id)}) runs; the road is given twice");
            else courses[course] = i;
        }
        if (total > L.MaxTotalRoadLength) faults.Fault($"edges: {F((float)(total / 1000))} km of road in all, more than {F(L.MaxTotalRoadLength / 1000f)} km");
    }

    // A road's ends and bends, the same whichever way round it is written.
    private static string Course(WorldMap.EdgeData e)
    {
        // Writes the road in both directions and returns the one that sorts first, so both
        // spellings share a key. From B to A through (5, 0) gives "B|5,0|A" and "A|5,0|B", and the
        // second is returned; the road from A to B gives the same two texts swapped. Roads between
        // the same junctions with different bends keep different keys. The caller has checked the
        // via points, since they are indexed here.
        var fwd = new System.Text.StringBuilder();
        var back = new System.Text.StringBuilder();
        fwd.Append(e.From).Append('|');
        back.Append(e.To).Append('|');
        for (int k = 0; k < e.Via.Count; k++)
        {
            // The round-trip format keeps coordinates that differ slightly from being written
            // alike, and the invariant culture keeps a decimal comma from mixing with the
            // separator.
            fwd.Append(CultureInfo.InvariantCulture, $"{e.Via[k][0]:R},{e.Via[k][1]:R}|");
            float[] r = e.Via[e.Via.Count - 1 - k];
            back.Append(CultureInfo.InvariantCulture, $"{r[0]:R},{r[1]:R}|");
        }
        fwd.Append(e.To);
        back.Append(e.From);
        string f = fwd.ToString(), b = back.ToString();
        return string.CompareOrdinal(f, b) <= 0 ? f : b;
    }

    // ----- towns and places -----

    private void CheckTowns()
    {
        if (!Counted("towns", map.Towns.Count, 0, L.MaxTowns)) return;
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        int lamps = 0;
        // A long, because the counts are added even when they were refused above, and three large
        // ints could overflow an int.
        long buildings = 0;
        for (int i = 0; i < map.Towns.Count; i++)
        {
            WorldMap.TownData t = map.Towns[i];
            string place = $"towns[{i}] ({Q(t.Name)})";
            Unique(place, "name", t.Name, i, names, "towns");
            Point(place, "centre", t.Centre, inside: true);
            InRange(place, "radius", t.Radius, L.MinTownRadius, L.MaxTownRadius, "m");
            Whole(place, "houses", t.Houses, 0, L.MaxBuildingsPerKind);
            Whole(place, "shops", t.Shops, 0, L.MaxBuildingsPerKind);
            Whole(place, "stalls", t.Stalls, 0, L.MaxBuildingsPerKind);
            if (t.Kind != null && !Contains(WorldLayout.TownKinds, t.Kind)) faults.Fault($"{FieldPlace(place, "kind")}: {Q(t.Kind)} is not one of {string.Join(", ", WorldLayout.TownKinds)}");
            // Negative counts are taken as 0 so that they cannot hide others: 40 houses, -5 shops
            // and 3 stalls add 43, not 38.
            buildings += (long)Math.Max(0, t.Houses) + Math.Max(0, t.Shops) + Math.Max(0, t.Stalls);
            if (!Counted(FieldPlace(place, "lamps"), t.Lamps.Count, 0, L.MaxLampsPerTown)) continue;
            lamps += t.Lamps.Count;
            for (int l = 0; l < t.Lamps.Count; l++) Point($"towns[{i}].lamps[{l}]", null, t.Lamps[l], inside: true);
        }
        if (lamps > L.MaxLamps) faults.Fault($"towns: {N(lamps)} lamps in all, more than {N(L.MaxLamps)}");
        if (buildings > L.MaxBuildings) faults.Fault($"towns: {buildings:N0} houses, shops and stalls in all, more than {N(L.MaxBuildings)}");
    }

    /// <summary>
    /// Returns name to index, with the first holder kept for a repeated name and blank names left
    /// out. The list argument is the path used in the messages, so nested lists such as the
    /// railway's stations can be passed too.
    /// </summary>
    private Dictionary<string, int> CheckPlaces(List<WorldMap.PlaceData> places, string list, int max)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!Counted(list, places.Count, 0, max)) return names;
        for (int i = 0; i < places.Count; i++)
        {
            string place = $"{list}[{i}] ({Q(places[i].Name)})";
            Unique(place, "name", places[i].Name, i, names, list);
            Point(place, "at", places[i].At, inside: true);
        }
        return names;
    }

    private void CheckStartAndFinishes(Dictionary<string, int> depots)
    {
        if (map.Start == null || !Pair(map.Start.At)) faults.Fault("start: needs \"at\" [x, z]");
        else
        {
            Point("start", "at", map.Start.At, inside: true);
            InRange("start", "heading", map.Start.Heading, -L.MaxHeading, L.MaxHeading, "°");
            // An empty depot means none is named. An unknown one is a warning, because the
            // position comes from "at" and the start can still be placed.
            if (map.Start.Depot.Length > 0 && !depots.ContainsKey(map.Start.Depot))
                faults.Warn($"start.depot: names depot {Q(map.Start.Depot)}, which does not exist; the start stands where \"at\" says");
        }
        if (map.Finishes.Count != Destinations.All.Count) faults.Fault($"finishes: {N(map.Finishes.Count)} finishes, the menu has {Destinations.All.Count}");
        // Looks a little past the menu's length, but not through an overlong list, which keeps the
        // number of faults bounded.
        for (int i = 0; i < map.Finishes.Count && i < Destinations.All.Count + L.MaxListed; i++)
        {
            WorldMap.FinishData f = map.Finishes[i];
            string place = $"finishes[{i}] ({Q(f.Town)})";
            // Finishes are matched to the menu by position, so the right towns in another order
            // are faults. The message counts from 1: finishes[0] is destination 1.
            if (i < Destinations.All.Count && f.Town != Destinations.All[i].Name)
                faults.Fault($"{place}: the menu's destination {i + 1} is \"{Destinations.All[i].Name}\"");
            Point(place, "at", f.At, inside: true);
        }
    }

    /// <summary>
    /// The single ferry and the listed ones share one table of landings, so a junction used by two
    /// crossings is found whichever form they are written in.
    /// </summary>
    private void CheckFerry(Dictionary<string, int> nodes)
    {
        if (!Counted("ferries", map.Ferries.Count, 0, L.MaxFerries)) return;
        var at = new Dictionary<string, string>(StringComparer.Ordinal);
        if (map.Ferry is { } first) CheckFerry("ferry", first, nodes, at);
        for (int i = 0; i < map.Ferries.Count; i++) CheckFerry($"ferries[{i}]", map.Ferries[i], nodes, at);
    }

    // at: which crossing's landing each node already is, across all the crossings.
    private void CheckFerry(string list, WorldMap.FerryData ferry, Dictionary<string, int> nodes, Dictionary<string, string> at)
    {
        if (ferry.Landings.Count != L.FerryLandings) faults.Fault($"{list}.landings: {N(ferry.Landings.Count)} landings; the ferry plies between {L.FerryLandings}");
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        // A wrong number of landings does not end the check; those present are still looked at, up
        // to a bound.
        for (int i = 0; i < ferry.Landings.Count && i < L.FerryLandings + L.MaxListed; i++)
        {
            WorldMap.LandingData l = ferry.Landings[i];
            string place = $"{list}.landings[{i}] ({Q(l.Name)})";
            Unique(place, "name", l.Name, i, names, $"{list}.landings");
            if (!nodes.ContainsKey(l.Node)) faults.Fault($"{place}: node {Q(l.Node)} does not exist");
            else if (at.TryGetValue(l.Node, out string? other)) faults.Fault($"{place}: node {Q(l.Node)} is the landing of {other} too");
            else at[l.Node] = $"{list}.landings[{i}]";
        }
        // A route crosses water but must stay within the terrain rectangle, unlike a river, whose
        // points may run out of it.
        Line(list, "route", ferry.Route, inside: true);
    }

    private void CheckRailway()
    {
        if (map.Railway is not { } rail) return;
        NameLength($"railway ({Q(rail.Name)})", rail.Name);
        Line($"railway ({Q(rail.Name)})", "points", rail.Points, inside: true);
        CheckPlaces(rail.Stations, "railway.stations", L.MaxStations);
    }

    private void CheckTerminals()
    {
        if (!Counted("terminals", map.Terminals.Count, 0, L.MaxTerminals)) return;
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < map.Terminals.Count; i++)
        {
            WorldMap.TerminalData t = map.Terminals[i];
            string place = $"terminals[{i}] ({Q(t.Name)})";
            Unique(place, "name", t.Name, i, names, "terminals");
            Point(place, "at", t.At, inside: true);
            // A terminal needs at least one bay; the bay names are looked at when the count is in
            // order.
            if (!Counted(FieldPlace(place, "bays"), t.Bays.Count, 1, L.MaxBays)) continue;
            foreach (string bay in t.Bays) NameLength(place, bay, "bays");
        }
    }

    private void CheckSignals(Dictionary<string, int> nodes)
    {
        if (!Counted("signals", map.Signals.Count, 0, L.MaxSignals) || _tooMany) return;
        // The roads of each junction, as the signal builder counts them: ordinary roads, not loops.
        var roads = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (WorldMap.EdgeData e in map.Edges)
        {
            if (e.Kind != "road" || e.From == e.To) continue;
            // Both ends gain a road. A junction with three roads and a bridge comes to 3, because
            // the bridge was skipped, and its signals are refused.
            roads[e.From] = roads.GetValueOrDefault(e.From) + 1;
            roads[e.To] = roads.GetValueOrDefault(e.To) + 1;
        }
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < map.Signals.Count; i++)
        {
            string node = map.Signals[i].Node;
            string place = $"signals[{i}] ({Q(node)})";
            // The cases exclude one another: an unknown node is not also told that it has too few
            // roads, nor is a repeated one.
            if (!nodes.ContainsKey(node)) faults.Fault($"{place}: node {Q(node)} does not exist");
            else if (seen.TryGetValue(node, out int j)) faults.Fault($"{place}: the junction has its signals already from signals[{j}]");
            else if (roads.GetValueOrDefault(node) is int n && n < 4) faults.Fault($"{place}: the junction has {n} road{(n == 1 ? "" : "s")}; signals need a crossroads of four");
            // TryAdd keeps the first index, so if signals 2, 5 and 9 share a junction, both 5 and
            // 9 name signals[2].
            seen.TryAdd(node, i);
        }
    }

    // ----- helpers -----

    /// <summary>"towns[3] (\"Sukamaju\")" and "houses" make "towns[3].houses (\"Sukamaju\")": the field's path, then the item's name.</summary>
    private static string FieldPlace(string place, string field)
    {
        // Cuts at the first " (", the one before the quoted name, so brackets within the name do
        // no harm. A place without a name just gets the field added at its end.
        int cut = place.IndexOf(" (", StringComparison.Ordinal);
        return cut < 0 ? $"{place}.{field}" : $"{place[..cut]}.{field}{place[cut..]}";
    }

    /// <summary>
    /// The guard to pass before a point is indexed: not null, two long, and neither number NaN or
    /// infinite.
    /// </summary>
    private static bool Pair(float[]? v) => v is { Length: 2 } && float.IsFinite(v[0]) && float.IsFinite(v[1]);

    private static bool Coordinate(float v) => v >= -L.MaxCoordinate && v <= L.MaxCoordinate;

    private static bool Contains(IReadOnlyList<string> list, string value)
    {
        foreach (string s in list) if (s == value) return true;
        return false;
    }

    /// <summary>A point [x, z]: two finite numbers on the map, and inside the terrain where the thing stands on it.</summary>
    private bool Point(string place, string? field, float[]? p, bool inside)
    {
        // A null field means the place already leads to the point itself, as with a lamp or a via
        // point.
        string where = field == null ? place : FieldPlace(place, field);
        // Shape, coordinate limit and terrain are tested in this order, and the first to fail is
        // the one reported; the later tests index the array that this one has passed.
        if (!Pair(p))
        {
            faults.Fault($"{where}: needs [x, z]");
            return false;
        }
        if (!Coordinate(p![0]) || !Coordinate(p[1]))
        {
            faults.Fault($"{where}: ({F(p[0])}, {F(p[1])}) lies beyond ±{F(L.MaxCoordinate)} m");
            return false;
        }
        // The terrain's edges count as inside. The test is skipped when the caller does not ask
        // for it or the terrain itself was faulty.
        if (inside && _land is { } t && !(p[0] >= t.Origin[0] && p[1] >= t.Origin[1] && p[0] <= t.Origin[0] + t.Size[0] && p[1] <= t.Origin[1] + t.Size[1]))
        {
            faults.Fault($"{where}: ({F(p[0])}, {F(p[1])}) lies outside the terrain");
            return false;
        }
        return true;
    }

    private void Line(string place, string field, List<float[]> points, bool inside)
    {
        if (points.Count < L.MinLinePoints || points.Count > L.MaxLinePoints)
        {
            faults.Fault($"{FieldPlace(place, field)}: has {N(points.Count)} points ({L.MinLinePoints} to {N(L.MaxLinePoints)})");
            return;
        }
        // Drops the quoted name to keep the path of a single point short: points of a place
        // "terrain.rivers[2] (\"Kali\")" are reported as "terrain.rivers[2].points[5]".
        string list = place.Contains(' ', StringComparison.Ordinal) ? place[..place.IndexOf(' ', StringComparison.Ordinal)] : place;
        bool ok = true;
        for (int i = 0; i < points.Count; i++) ok &= Point($"{list}.{field}[{i}]", null, points[i], inside);
        // The spacing below reads both coordinates of neighbouring points, so one bad point ends
        // the check here.
        if (!ok) return;
        // A line has no direction where two points stand in one spot.
        for (int i = 1; i < points.Count; i++)
        {
            if (Vector2.Distance(new Vector2(points[i][0], points[i][1]), new Vector2(points[i - 1][0], points[i - 1][1])) < L.MinPointGap)
                faults.Fault($"{list}.{field}[{i}]: stands on the same spot as {field}[{i - 1}]");
        }
    }

    /// <summary>
    /// Both bounds are allowed values. On false the callers leave the list alone, which gives one
    /// fault for an overlong list and keeps the loops bounded.
    /// </summary>
    private bool Counted(string place, int count, int min, int max)
    {
        if (count >= min && count <= max) return true;
        faults.Fault(count < min ? $"{place}: needs at least {min}" : $"{place}: {N(count)} of them, more than {N(max)}");
        return false;
    }

    private bool InRange(string place, string field, float v, float lo, float hi, string unit)
    {
        // NaN fails this test and falls through to the fault.
        if (v >= lo && v <= hi) return true;
        string what = field.Length == 0 ? place : FieldPlace(place, field);
        faults.Fault($"{what}: {F(v)} {unit} is outside {F(lo)} to {F(hi)}");
        return false;
    }

    private void Whole(string place, string field, int v, int lo, int hi)
    {
        if (v < lo || v > hi) faults.Fault($"{FieldPlace(place, field)}: {N(v)} is outside {N(lo)} to {N(hi)}");
    }

    private void Radius(string place, float r)
    {
        // 0 is refused but the upper limit is allowed; NaN is refused as well.
        if (!(r > 0f && r <= L.MaxRadius)) faults.Fault($"{FieldPlace(place, "radius")}: {F(r)} m must be more than 0 and at most {F(L.MaxRadius)}");
    }

    private void NameLength(string place, string name, string field = "name")
    {
        if (name.Length > L.MaxNameLength) faults.Fault($"{FieldPlace(place, field)}: longer than {L.MaxNameLength} characters");
    }

    /// <summary>An id or name: given, not too long, and not used by another item of the same list.</summary>
    private void Unique(string place, string field, string value, int index, Dictionary<string, int> seen, string list)
    {
        // A blank value is not put in the table, so two blank names are reported as missing and
        // not as repeats. The message cuts the place at its first space to drop the empty quotes,
        // so the place must carry a quoted name: without a space the cut would throw.
        if (value.Length == 0)
        {
            faults.Fault($"{place[..place.IndexOf(' ', StringComparison.Ordinal)]}: has no {field}");
            return;
        }
        NameLength(place, value, field);
        // The first holder stays in the table, so later repeats name it and not each other.
        if (seen.TryGetValue(value, out int first)) faults.Fault($"{FieldPlace(place, field)}: used by {list}[{first}] too");
        else seen[value] = index;
    }
}
