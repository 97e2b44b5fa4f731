using System.Numerics;
using System.Globalization;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The built world's named places, for the scene and for what later work puts into it: the bus's start, the seven
/// finish markers, stops, depots, ferry landings and route, railway and its level crossings, signalled junctions,
/// town centres, lamp posts, the three traffic groups and the ground. Refers to the objects; the scene owns them.
/// </summary>
public sealed class WorldPlaces : Component
{
    public WorldLayout Layout { get; internal set; } = null!;
    public HeightFieldCollider Ground { get; internal set; } = null!;
    public Vector3 StartPosition { get; internal set; }
    public Quaternion StartRotation { get; internal set; } = Quaternion.Identity;
    public SceneObject[] Finishes { get; } = new SceneObject[7];
    public SceneObject TrafficLow { get; internal set; } = null!;
    public SceneObject TrafficMedium { get; internal set; } = null!;
    public SceneObject TrafficHight { get; internal set; } = null!;
    public SceneObject? Sea { get; internal set; }
    public List<SceneObject> Stops { get; } = [];
    public List<SceneObject> Depots { get; } = [];
    public List<SceneObject> FerryLandings { get; } = [];
    public List<SceneObject> TollGates { get; } = [];
    public List<SceneObject> RestAreas { get; } = [];
    public List<SceneObject> Terminals { get; } = [];
    public List<SceneObject> Stations { get; } = [];

    /// <summary>Each terminal's bays: the terminal, the bay's number, the town its buses go to, where a bus stands in it.</summary>
    public List<(string Terminal, int Bay, string Town, Vector3 At)> TerminalBays { get; } = [];

    /// <summary>The boats drawn up on the fishing villages' beaches.</summary>
    public List<SceneObject> Boats { get; } = [];
    public List<Vector3> FerryRoute { get; } = [];

    /// <summary>Every ferry crossing's route, the first one's being <see cref="FerryRoute"/>.</summary>
    public List<List<Vector3>> FerryRoutes { get; } = [];
    public List<SceneObject> Bridges { get; } = [];
    public List<Vector3> Railway { get; } = [];
    public List<Vector3> LevelCrossings { get; } = [];
    public List<Vector3> Signals { get; } = [];
    public List<(string Name, Vector3 Centre)> TownCentres { get; } = [];
    public List<Vector3> Lamps { get; } = [];
    public List<SceneObject> Mosques { get; } = [];
    public List<SceneObject> TownSigns { get; } = [];

    /// <summary>The petrol stations' pumps, each tagged as a fuel pump.</summary>
    public List<SceneObject> FuelPumps { get; } = [];

    /// <summary>The kilometre posts with the town each names and the kilometres shown.</summary>
    public List<(SceneObject Post, string Town, int Kilometres)> KilometrePosts { get; } = [];

    // Named views for scripted tours and pictures: a road, how far along it, and whether to face back.
    private static readonly Dictionary<string, (string Edge, float Along, bool Back)> s_views = new(StringComparer.Ordinal)
    {
        ["kota"] = ("KA-jalan1", 120f, true),
        ["sawah"] = ("sr-pt", 420f, false),
        ["empat-lajur"] = ("jalan-raya", 900f, false),
        ["bukit"] = ("sm-tb", 600f, false),
        ["jembatan"] = ("b2-fw", 45f, true),
        ["simpang"] = ("KA-jalan2", 60f, true),
        ["selat"] = ("b2-fw", -40f, false),
        ["gunung"] = ("bj-pt-selatan", 700f, false),
    };

    /// <summary>Registers the script action "goto VIEW" (or "goto EDGE ALONG [back]"), which puts the bus there on its lane.</summary>
    protected override void OnCreate()
    {
        _goTo = GoTo;
        Engine.ScriptVerbs["goto"] = _goTo;
    }

    /// <summary>Removal: the action goes with the world, so no old world stays alive through it.</summary>
    protected override void OnRemoved()
    {
        if (_goTo != null && Engine.ScriptVerbs.TryGetValue("goto", out var verb) && verb == _goTo) Engine.ScriptVerbs.Remove("goto");
    }

    private Action<string[]>? _goTo;

    private void GoTo(string[] args)
    {
        (string edge, float along, bool back) = s_views.TryGetValue(args[0], out var v) ? v
            : (args[0], args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 0f, args.Length > 2 && args[2] == "back");
        RoadEdge? e = null;
        foreach (RoadEdge x in Layout.Graph.Edges) if (x.Id == edge) e = x;
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (e == null || bus == null)
        {
            Engine.Log.Warning($"script: goto {string.Join(' ', args)}: no such road or no bus");
            return;
        }
        if (along < 0f) along += e.Length;
        (Vector3 p, Vector3 d) = e.Sample(along);
        if (back) d = -d;
        var left = new Vector3(-d.Z, 0f, d.X);
        Vector3 at = p + left * (e.Lanes >= 4 ? e.LaneWidth * 1.5f : e.LaneWidth * 0.5f);
        at.Y = Ground.TryGetHeight(at.X, at.Z, out float h) ? h + 0.3f : p.Y + 0.3f;
        bus.Position = at;
        bus.Rotation = GameMath.LookRotation(d, Vector3.UnitY);
    }
}
