namespace SopirNusantara.WorldGen;

/// <summary>
/// The short hand-written description a world is generated from. Places are in kilometres on the full-sized map;
/// a smaller size of the same world draws them closer together (see <see cref="WorldGenerator"/>). Towns carry their
/// kind and size; roads name the towns they join and their class; the generator lays every curve, junction, stop,
/// lamp and sign.
/// </summary>
public sealed class WorldDescription
{
    public string Name { get; set; } = "";

    /// <summary>The map's width and depth, km, at full size.</summary>
    public float[] Size { get; set; } = [40f, 25.6f];

    public List<Island> Islands { get; set; } = [];
    public List<Hill> Hills { get; set; } = [];
    public Hill? Volcano { get; set; }
    public List<River> Rivers { get; set; } = [];
    public List<Hill> Lakes { get; set; } = [];
    public List<Town> Towns { get; set; } = [];
    public List<Road> Roads { get; set; } = [];

    /// <summary>The toll road: its interchanges in order, each beside the town its link road runs to.</summary>
    public TollRoad? Toll { get; set; }

    public List<Ferry> Ferries { get; set; } = [];
    public RailLine? Railway { get; set; }

    /// <summary>The town whose streets hold the bus terminal.</summary>
    public string Terminal { get; set; } = "";

    public sealed class Island
    {
        public string Name { get; set; } = "";
        public float[] Centre { get; set; } = [0f, 0f];
        public float[] Radii { get; set; } = [1f, 1f];
        public float Height { get; set; } = 14f;
    }

    /// <summary>A hill, the volcano or a lake: radius in km, height (or a lake's depth) in metres.</summary>
    public sealed class Hill
    {
        public string Name { get; set; } = "";
        public float[] Centre { get; set; } = [0f, 0f];
        public float Radius { get; set; } = 1f;
        public float Height { get; set; } = 100f;
    }

    /// <summary>A river from its source to the sea; its width in metres at full size.</summary>
    public sealed class River
    {
        public string Name { get; set; } = "";
        public List<float[]> Points { get; set; } = [];
        public float Width { get; set; } = 60f;
    }

    public sealed class Town
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";

        /// <summary>"market", "fishing", "hill", "city", or none for a plain village.</summary>
        public string? Kind { get; set; }

        public float[] At { get; set; } = [0f, 0f];

        /// <summary>1 (a hamlet) to 6 (the city): how many houses, shops and stalls, and how far it spreads.</summary>
        public int Size { get; set; } = 2;

        /// <summary>The hill a hill town stands on, by name.</summary>
        public string? Hill { get; set; }

        public bool Depot { get; set; }
        public bool Start { get; set; }
    }

    /// <summary>A road between two towns: "national" or "pass" (over the hill of the town at either end).</summary>
    public sealed class Road
    {
        public string From { get; set; } = "";
        public string To { get; set; } = "";
        public string Class { get; set; } = "national";

        /// <summary>Crosses the named river on a bridge.</summary>
        public string? Bridge { get; set; }

        /// <summary>A four-lane road (two each way).</summary>
        public bool Wide { get; set; }
    }

    public sealed class TollRoad
    {
        public string Name { get; set; } = "Jalan Tol";
        public List<Interchange> Interchanges { get; set; } = [];
    }

    public sealed class Interchange
    {
        public string Name { get; set; } = "";
        public float[] At { get; set; } = [0f, 0f];
        public string Town { get; set; } = "";
    }

    /// <summary>A crossing between the coasts nearest two towns, each town's port road running to its landing.</summary>
    public sealed class Ferry
    {
        public string From { get; set; } = "";
        public string To { get; set; } = "";
        public string FromLanding { get; set; } = "";
        public string ToLanding { get; set; } = "";
    }

    public sealed class RailLine
    {
        public string Name { get; set; } = "";
        public List<float[]> Points { get; set; } = [];

        /// <summary>The towns with a station, each beside the line where it passes nearest.</summary>
        public List<string> Stations { get; set; } = [];
    }
}
