namespace SopirNusantara.Content.World;

/// <summary>
/// Every range a world file's values must keep, in one place. A world file comes from outside (players send them and
/// edit them), so each size, count and coordinate has a bound that the builder is known to survive, wide enough for a
/// world of some 1,000 km² with 300 km of road, 30-odd towns and a few islands. Distances are metres, heights metres
/// above the sea, speeds km/h. Values outside are refused before anything is built.
/// </summary>
public static class WorldLimits
{
    /// <summary>A world file larger than this is not read at all (the shipped one is about 20 KB).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Faults (and, apart, warnings) listed one by one; the rest are counted in one line.</summary>
    public const int MaxListed = 50;

    // ----- the land -----

    /// <summary>The terrain's size on each side: 100 m to 64 km.</summary>
    public const float MinExtent = 100f, MaxExtent = 65_536f;

    /// <summary>The terrain's corner and so every point on the map lies within ±128 km of the world's origin.</summary>
    public const float MaxCoordinate = 131_072f;

    /// <summary>A ground cell's side, 0.5 to 16 m.</summary>
    public const float MinCellSize = 0.5f, MaxCellSize = 16f;

    /// <summary>A drawn tile is a whole number of cells, 4 to 128 on a side (its mesh stays within 16-bit indices).</summary>
    public const int MinCellsPerTile = 4, MaxCellsPerTile = 128;

    /// <summary>Ground cells in all: 8,192² (a 32 km square at 4 m).</summary>
    public const long MaxGroundCells = 8192L * 8192;

    /// <summary>Drawn tiles in all (a 64 km square of 320 m tiles is 40,000).</summary>
    public const int MaxTiles = 65_536;

    /// <summary>The sea's level.</summary>
    public const float MaxSeaLevel = 100f;

    /// <summary>Every height and depth: an island's, a hill's, the volcano's, a junction's, a river's or lake's bed.</summary>
    public const float MinHeight = -500f, MaxHeight = 3_000f;

    /// <summary>The open sea's floor lies at least this far below the sea.</summary>
    public const float MinSeaDepth = 0.5f;

    /// <summary>An island's radii.</summary>
    public const float MinIslandRadius = 10f;

    /// <summary>A hill's, the volcano's, a lake's or a rice field's radius: more than 0, at most 20 km.</summary>
    public const float MaxRadius = 20_000f;

    /// <summary>A river's width, 1 m to 1 km.</summary>
    public const float MinRiverWidth = 1f, MaxRiverWidth = 1_000f;

    /// <summary>A town's radius, 20 m to 5 km.</summary>
    public const float MinTownRadius = 20f, MaxTownRadius = 5_000f;

    // ----- roads -----

    /// <summary>Lanes on a road, and a lane's width.</summary>
    public const int MinLanes = 1, MaxLanes = 8;

    public const float MinLaneWidth = 2f, MaxLaneWidth = 6f;

    /// <summary>A road's speed, 5 to 130 km/h.</summary>
    public const float MinSpeed = 5f, MaxSpeed = 130f;

    /// <summary>One road's length from end to end along its bends (100 km), and all roads together (1,000 km).</summary>
    public const float MaxRoadLength = 100_000f, MaxTotalRoadLength = 1_000_000f;

    /// <summary>Two successive points of a road closer than this stand in one spot.</summary>
    public const float MinPointGap = 0.5f;

    /// <summary>The start's heading in degrees.</summary>
    public const float MaxHeading = 360f;

    /// <summary>Names and ids, in characters.</summary>
    public const int MaxNameLength = 64;

    // ----- counts per kind -----

    public const int MaxIslands = 64, MaxHills = 256, MaxRivers = 64, MaxLakes = 128, MaxRiceFields = 256;

    /// <summary>
    /// Every height sample of the ground and of the roads looks at every island, hill, lake and river leg: at most
    /// this many in all, and at most <see cref="MaxGroundWork"/> ground samples times sources (about a minute of
    /// building on a desktop at the worst).
    /// </summary>
    public const int MaxHeightSources = 512;

    public const double MaxGroundWork = 8e9;

    /// <summary>Points along a river, the railway or the ferry's route: at least 2.</summary>
    public const int MinLinePoints = 2, MaxLinePoints = 1_024;

    public const int MaxNodes = 20_000, MaxEdges = 20_000, MaxViaPoints = 2_048;

    /// <summary>Houses, shops or stalls of one town; and buildings of every kind in all the towns together.</summary>
    public const int MaxTowns = 256, MaxBuildingsPerKind = 2_000, MaxBuildings = 20_000;

    public const int MaxLampsPerTown = 2_000, MaxLamps = 20_000;

    public const int MaxStops = 1_000, MaxDepots = 200, MaxSignals = 500;

    /// <summary>Toll gates, rest areas, railway stations, bus terminals and the bays of one terminal.</summary>
    public const int MaxTollGates = 64, MaxRestAreas = 64, MaxStations = 64, MaxTerminals = 16, MaxBays = 16;

    /// <summary>The ferry plies between exactly two landings.</summary>
    public const int FerryLandings = 2;

    /// <summary>Ferry crossings beside the first.</summary>
    public const int MaxFerries = 16;

    /// <summary>The road surfaces a world file may name.</summary>
    public static IReadOnlyList<string> Surfaces { get; } = ["aspal", "beton", "laut"];
}
