namespace SopirNusantara.Content.World;

/// <summary>
/// The world as its data file describes it (Content/Data/world.json; the test loop's Content/Data/testloop.json): terrain and its height sources, the water,
/// the road network, the towns and the named places. Points on the map are [x, z] in metres; heights are metres
/// above the sea. Read by <see cref="WorldFile"/>, checked by <see cref="WorldValidator"/>, built by
/// <see cref="WorldBuilder"/>.
/// </summary>
public sealed class WorldMap
{
    public string Name { get; set; } = "";
    public TerrainData? Terrain { get; set; }
    public WaterData Water { get; set; } = new();
    public List<NodeData> Nodes { get; set; } = [];
    public List<EdgeData> Edges { get; set; } = [];
    public List<TownData> Towns { get; set; } = [];
    public StartData? Start { get; set; }
    public List<FinishData> Finishes { get; set; } = [];
    public List<PlaceData> Stops { get; set; } = [];
    public List<PlaceData> Depots { get; set; } = [];
    public FerryData? Ferry { get; set; }

    /// <summary>More ferry crossings beside <see cref="Ferry"/>, each with its own two landings and boats.</summary>
    public List<FerryData> Ferries { get; set; } = [];
    public RailwayData? Railway { get; set; }
    public List<SignalData> Signals { get; set; } = [];

    /// <summary>Toll gates across the toll road, each at a point on it.</summary>
    public List<PlaceData> TollGates { get; set; } = [];

    /// <summary>Rest areas beside the toll road.</summary>
    public List<PlaceData> RestAreas { get; set; } = [];

    /// <summary>Bus terminals beside a road, with a bay for each of their routes.</summary>
    public List<TerminalData> Terminals { get; set; } = [];

    /// <summary>Every ferry crossing of the world: <see cref="Ferry"/> first, then <see cref="Ferries"/>.</summary>
    public List<FerryData> EveryFerry()
    {
        var all = new List<FerryData>(Ferries.Count + 1);
        if (Ferry != null) all.Add(Ferry);
        all.AddRange(Ferries);
        return all;
    }

    public sealed class TerrainData
    {
        public float[] Origin { get; set; } = [0f, 0f];
        public float[] Size { get; set; } = [0f, 0f];
        public float TileSize { get; set; } = 320f;
        public float CellSize { get; set; } = 4f;
        /// <summary>
        /// WorldLife seeds its own random choices from this plus 41 and 43, so a new seed also
        /// moves the walkers, cows, cyclists and coins.
        /// </summary>
        public int Seed { get; set; }
        public float SeaDepth { get; set; } = -14f;
        public List<IslandData> Islands { get; set; } = [];
        public List<HillData> Hills { get; set; } = [];
        public HillData? Volcano { get; set; }
        public List<RiverData> Rivers { get; set; } = [];
        public List<LakeData> Lakes { get; set; } = [];
        public List<AreaData> RiceFields { get; set; } = [];
    }

    public sealed class IslandData
    {
        public string Name { get; set; } = "";
        public float[] Centre { get; set; } = [0f, 0f];
        public float[] Radii { get; set; } = [0f, 0f];
        public float Height { get; set; } = 10f;
    }

    public sealed class HillData
    {
        public string Name { get; set; } = "";
        public float[] Centre { get; set; } = [0f, 0f];
        public float Radius { get; set; }
        public float Height { get; set; }
        public float Crater { get; set; }
    }

    public sealed class RiverData
    {
        public string Name { get; set; } = "";
        public List<float[]> Points { get; set; } = [];
        public float Width { get; set; } = 20f;
        public float Depth { get; set; } = -2f;
    }

    public sealed class LakeData
    {
        public string Name { get; set; } = "";
        public float[] Centre { get; set; } = [0f, 0f];
        public float Radius { get; set; }
        public float Depth { get; set; } = -2f;
    }

    public sealed class AreaData
    {
        public float[] Centre { get; set; } = [0f, 0f];
        public float Radius { get; set; }
    }

    public sealed class WaterData
    {
        /// <summary>
        /// Other heights hang on this: ferry edges run exactly at it, nodes without a height stay
        /// 1.5 m above it, and walkers need ground at least 0.8 m above it.
        /// </summary>
        public float SeaLevel { get; set; }
    }

    public sealed class NodeData
    {
        /// <summary>
        /// Edges find it by exact, case-sensitive text. If two nodes share an id, the later one
        /// wins the lookup.
        /// </summary>
        public string Id { get; set; } = "";
        public float[]? At { get; set; }
        /// <summary>
        /// Null takes the mean land height of the point and two rings around it, 30 and 60 m out,
        /// raised to sea level + 1.5 if lower. A given value is used as it stands.
        /// </summary>
        public float? Y { get; set; }
    }

    public sealed class EdgeData
    {
        public string Id { get; set; } = "";
        public string From { get; set; } = "";
        public string To { get; set; } = "";
        /// <summary>
        /// The curve passes through these in list order, from From to To; an empty list gives a
        /// straight line.
        /// </summary>
        public List<float[]> Via { get; set; } = [];
        /// <summary>
        /// With four or more, "goto" sets the bus 1.5 lane widths left of the centre line (5.25 m
        /// at 3.5 m lanes), otherwise half a width.
        /// </summary>
        public int Lanes { get; set; } = 2;
        public float LaneWidth { get; set; } = 3.5f;
        public float Speed { get; set; } = 60f;
        public string Surface { get; set; } = "aspal";
        /// <summary>
        /// Only lower-case "road", "bridge" and "ferry" parse; other text makes WorldLayout throw.
        /// Roads follow the land, while bridges slope evenly between their end nodes.
        /// </summary>
        public string Kind { get; set; } = "road";

        /// <summary>"toll", "national", "street" or "pass"; a road without one is a national road.</summary>
        public string? Class { get; set; }
    }

    public sealed class TownData
    {
        public string Name { get; set; } = "";
        public float[]? Centre { get; set; }
        /// <summary>
        /// At 250, streets count as the town's if they come within 175 m of the centre, and walkers
        /// keep to road points within 200 m.
        /// </summary>
        public float Radius { get; set; } = 250f;
        public int Houses { get; set; }
        public int Shops { get; set; }
        public int Stalls { get; set; }
        public bool Mosque { get; set; }
        /// <summary>
        /// Rough positions: each lamp moves to the verge of the nearest road, and is dropped if
        /// none lies within 30 m.
        /// </summary>
        public List<float[]> Lamps { get; set; } = [];

        /// <summary>"market", "fishing", "hill" or "city"; a town without one is a plain town.</summary>
        public string? Kind { get; set; }
    }

    public sealed class StartData
    {
        public float[]? At { get; set; }
        public float Heading { get; set; }
        public string Depot { get; set; } = "";
    }

    public sealed class FinishData
    {
        public string Town { get; set; } = "";
        public float[]? At { get; set; }
    }

    public sealed class PlaceData
    {
        public string Name { get; set; } = "";
        public float[]? At { get; set; }
    }

    public sealed class FerryData
    {
        public List<LandingData> Landings { get; set; } = [];
        public List<float[]> Route { get; set; } = [];
    }

    public sealed class LandingData
    {
        public string Name { get; set; } = "";
        public string Node { get; set; } = "";
    }

    public sealed class RailwayData
    {
        public string Name { get; set; } = "";
        public List<float[]> Points { get; set; } = [];

        /// <summary>Stations beside the line, each with its platform.</summary>
        public List<PlaceData> Stations { get; set; } = [];
    }

    public sealed class TerminalData
    {
        public string Name { get; set; } = "";
        public float[]? At { get; set; }

        /// <summary>The routes that leave from the terminal, one bay each, as the departure board lists them.</summary>
        public List<string> Bays { get; set; } = [];
    }

    public sealed class SignalData
    {
        public string Node { get; set; } = "";
    }
}
