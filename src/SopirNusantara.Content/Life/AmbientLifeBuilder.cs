using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Life;

/// <summary>
/// Puts the world's ambient life where a map says: pedestrians on their routes, waiting passengers at stops, cows
/// grazing and crossing, cyclists, flags and banners on poles, coins. Positions and routes come from the caller;
/// ground heights from the given height function. Everything goes under one root object of the scene.
/// </summary>
public sealed class AmbientLifeBuilder
{
    private readonly Scene _scene;
    private readonly Func<float, float, float> _groundY;
    private readonly GameRandom _random;
    private readonly Dictionary<string, SceneObject> _clothes = [];
    private Material? _cloth;
    private Material? _gold;

    public AmbientLifeBuilder(Scene scene, Func<float, float, float> groundY, int seed = 17)
    {
        _scene = scene;
        _groundY = groundY;
        _random = new GameRandom(seed);
        Root = scene.CreateObject("KehidupanSekitar");
    }

    public SceneObject Root { get; }

    /// <summary>
    /// Where something standing at a point is hung; null: under <see cref="Root"/>. A large world hangs each thing
    /// under the ground tile it stands on, so it goes out of sight with its tile.
    /// </summary>
    public Func<Vector3, SceneObject>? ParentAt { get; set; }

    private SceneObject Under(Vector3 at) => ParentAt?.Invoke(at) ?? Root;

    public LifeParts Parts { get; } = new();

    public int PedestrianCount { get; private set; }
    public int PassengerCount { get; private set; }
    public int CowCount { get; private set; }
    public int CyclistCount { get; private set; }
    public int FlagCount { get; private set; }
    public int CoinCount { get; private set; }

    /// <summary>Where something stands: the point on the ground below (x, z).</summary>
    public Vector3 Ground(float x, float z) => new(x, _groundY(x, z), z);

    /// <summary>
    /// A person walking a route of ground points, pausing at some of them. With stopForTraffic the person looks
    /// ahead and waits for whatever stands in the way (a crossing).
    /// </summary>
    public SceneObject Pedestrian(IReadOnlyList<Vector2> route, LoopType loop = LoopType.PingPong, bool stopForTraffic = false, float pauseChance = 0.35f)
    {
        SceneObject person = PersonModel.Build(Parts, _random, "Pejalan" + PedestrianCount, bag: _random.Range(0, 5) == 0);
        WaypointMover mover = Place(person, route, pauseChance, 1.5f, 6f);
        mover.followingType = FollowType.SmoothFacing;
        mover.damping = 5f;
        mover.movementSpeed = _random.Range(1.1f, 1.6f);
        mover.loopingType = loop;
        mover.waypointActivationDistance = 0.6f;
        if (stopForTraffic) mover.preventCollisionDistance = 3f;
        person.AddComponent<CharacterWalk>();
        person.AddComponent<WaveAtHorn>();
        PedestrianCount++;
        return person;
    }

    /// <summary>A cow wandering between grazing spots, standing long at each; a route over a road makes it cross.</summary>
    public SceneObject Cow(IReadOnlyList<Vector2> route, LoopType loop = LoopType.PingPong, float grazeMin = 6f, float grazeMax = 20f)
    {
        SceneObject cow = CowModel.Build(Parts, _random, "Sapi" + CowCount);
        WaypointMover mover = Place(cow, route, 1f, grazeMin, grazeMax);
        mover.followingType = FollowType.SmoothFacing;
        mover.damping = 2f;
        mover.movementSpeed = _random.Range(0.5f, 0.8f);
        mover.loopingType = loop;
        mover.waypointActivationDistance = 0.8f;
        // A cow on the road waits for the traffic too.
        mover.preventCollisionDistance = 3f;
        cow.AddComponent<SapiWalk>();
        CowCount++;
        return cow;
    }

    /// <summary>A cyclist riding a route, resting now and then at its ends.</summary>
    public SceneObject Cyclist(IReadOnlyList<Vector2> route, LoopType loop = LoopType.PingPong, float speed = 4f)
    {
        SceneObject rider = CyclistModel.Build(Parts, _random, "Pesepeda" + CyclistCount);
        WaypointMover mover = Place(rider, route, 0f, 0f, 0f);
        if (mover.waypointsHolder!.waypoints.Count > 0)
        {
            mover.waypointsHolder.waypoints[0].delay = 3f;
            mover.waypointsHolder.waypoints[^1].delay = 3f;
        }
        mover.followingType = FollowType.SmoothFacing;
        mover.damping = 3f;
        mover.movementSpeed = speed * _random.Range(0.85f, 1.15f);
        mover.loopingType = loop;
        mover.waypointActivationDistance = 1.2f;
        mover.preventCollisionDistance = 5f;
        mover.smoothCollisionPreventing = true;
        rider.AddComponent<BicycleRun>();
        CyclistCount++;
        return rider;
    }

    /// <summary>
    /// A stop: a shelter at the kerb, the zone the bus stops in (tagged "Penumpang", first child) and the waiting
    /// passengers (second child), whose mover stays off until the door opens and then takes the bus's boarding path.
    /// The passengers face the stop's local −x (the road); without a shelter the stop is only the zone and the
    /// waiting group, for a place that has its shelter already.
    /// </summary>
    public SceneObject Stop(Vector2 kerb, float yawDegrees, Vector3 zoneCentre, Vector3 zoneSize, int passengers = 3, bool shelter = true)
    {
        Vector3 at = Ground(kerb.X, kerb.Y);
        SceneObject stop = _scene.CreateObject("Halte", Under(at));
        stop.Position = at;
        stop.Rotation = GameMath.FromEuler(0f, yawDegrees, 0f);

        // Turned as the stop: no turn of its own.
        SceneParts.Zone(stop, "ZonaHalte", Tags.Penumpang, Vector3.Zero, zoneSize).Position = zoneCentre;

        SceneObject lead = PersonModel.Build(Parts, _random, "Penumpang", bag: true);
        _scene.Add(lead, stop);
        lead.LocalPosition = new Vector3(0f, 0f, 0f);
        lead.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        lead.Tag = Tags.People;
        // Touching the bus tells it to close its door.
        BlockCollider touch = lead.AddComponent<BlockCollider>();
        touch.Size = new Vector3(0.6f, 1.7f, 0.6f);
        touch.Center = new Vector3(0f, 0.85f, 0f);
        touch.IsTrigger = true;
        WaypointMover mover = lead.AddComponent<WaypointMover>();
        mover.penumpang = true;
        mover.followingType = FollowType.Facing;
        mover.movementSpeed = 1.4f;
        mover.waypointActivationDistance = 0.35f;
        mover.Enabled = false;
        lead.AddComponent<CharacterWalk>();
        Animator leader = lead.GetComponent<Animator>()!;
        PassengerCount++;
        for (int i = 1; i < passengers; i++)
        {
            SceneObject mate = PersonModel.Build(Parts, _random, "Teman" + i, bag: _random.Range(0, 2) == 0);
            _scene.Add(mate, lead);
            mate.LocalPosition = new Vector3(_random.Range(-0.3f, 0.3f), 0f, -0.75f * i);
            mate.LocalEulerAngles = new Vector3(0f, _random.Range(-25f, 25f), 0f);
            mate.AddComponent<AnimatorEcho>().Leader = leader;
            PassengerCount++;
        }
        if (!shelter) return stop;

        // The shelter behind the passengers: a roof on two posts and a "HALTE" board.
        Vector4 post = LifeParts.Rgb(0x566573);
        foreach (float side in (ReadOnlySpan<float>)[-1.6f, 1.6f])
        {
            Parts.Part(stop, "Tiang", Parts.Box, new Vector3(1.2f, 1.25f, side), new Vector3(0.1f, 2.5f, 0.1f), post);
            SceneObject solid = stop.AddChild("Padat");
            solid.LocalPosition = new Vector3(1.2f, 1.25f, side);
            solid.AddComponent<BlockCollider>().Size = new Vector3(0.1f, 2.5f, 0.1f);
        }
        Parts.Part(stop, "Atap", Parts.Box, new Vector3(0.7f, 2.55f, 0f), new Vector3(1.6f, 0.08f, 3.6f), LifeParts.Rgb(0x2471A3));
        Parts.Part(stop, "Bangku", Parts.Box, new Vector3(1.0f, 0.45f, 0f), new Vector3(0.4f, 0.06f, 2.6f), LifeParts.Rgb(0x935116));
        Parts.Part(stop, "Papan", Parts.Box, new Vector3(1.2f, 2.85f, 0f), new Vector3(0.06f, 0.5f, 1.4f), LifeParts.Rgb(0x1E8449));
        return stop;
    }

    /// <summary>A red-and-white flag on a pole, waving.</summary>
    public SceneObject Flag(Vector2 foot, float poleHeight = 6f) =>
        Pole(foot, poleHeight, "BenderaMerahPutih", 1.5f, 1f, ClothFrames.MerahPutih, 0.12f, true);

    /// <summary>A tall banner of colour bands hanging from a pole, swaying.</summary>
    public SceneObject Banner(Vector2 foot, Vector4 a, Vector4 b, float poleHeight = 5.5f)
    {
        string kind = $"Umbul {a} {b}";
        return Pole(foot, poleHeight, kind, 0.7f, 3f, (u, v) => ((int)(v * 6f) % 2 == 0) ? a : b, 0.08f, false);
    }

    /// <summary>A spinning coin floating above the ground.</summary>
    public SceneObject Coin(Vector2 at)
    {
        _gold ??= new Material("emas") { Color = new Vector4(1f, 0.8f, 0.15f, 1f), Emission = new Vector3(0.25f, 0.18f, 0.02f) };
        Vector3 spot = Ground(at.X, at.Y);
        SceneObject coin = _scene.CreateObject("Koin" + CoinCount, Under(spot));
        coin.Position = spot + new Vector3(0f, 1f, 0f);
        coin.LocalEulerAngles = new Vector3(0f, _random.Range(0f, 360f), 0f);
        SceneObject disc = coin.AddChild("Keping");
        disc.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        disc.LocalScale = new Vector3(0.6f, 0.08f, 0.6f);
        disc.AddComponent<MeshFilter>().SharedMesh = Parts.Tube;
        disc.AddComponent<Renderer>().SharedMaterial = _gold;
        coin.AddComponent<coinRotate>();
        CoinCount++;
        return coin;
    }

    private SceneObject Pole(Vector2 foot, float poleHeight, string kind, float width, float height, Func<float, float, Vector4> colour, float amplitude, bool turn)
    {
        _cloth ??= new Material("kain") { Color = Vector4.One };
        SceneObject frames = Frames(kind, width, height, colour, amplitude);
        Vector3 at = Ground(foot.X, foot.Y);
        SceneObject pole = _scene.CreateObject("Tiang" + kind.Split(' ')[0], Under(at));
        pole.Position = at;
        Parts.Part(pole, "Batang", Parts.Tube, new Vector3(0f, poleHeight / 2f, 0f), new Vector3(0.08f, poleHeight, 0.08f), LifeParts.Rgb(0xD0D3D4));
        SceneObject solid = pole.AddChild("Padat");
        solid.LocalPosition = new Vector3(0f, poleHeight / 2f, 0f);
        PillCollider shaft = solid.AddComponent<PillCollider>();
        shaft.Radius = 0.1f;
        shaft.Height = poleHeight;
        SceneObject cloth = pole.AddChild("Kain");
        cloth.LocalPosition = new Vector3(0.04f, poleHeight - height - 0.1f, 0f);
        cloth.AddComponent<MeshFilter>().SharedMesh = frames.GetChild(0).GetComponent<MeshFilter>()!.SharedMesh;
        cloth.AddComponent<Renderer>().SharedMaterial = _cloth;
        FlagAnimatedMesh flag = cloth.AddComponent<FlagAnimatedMesh>();
        flag.meshContainerFBX = frames;
        flag.playSpeed = 14f;
        flag.playSpeedRandom = 3f;
        flag.randomSpeedLoop = true;
        flag.randomStartDelay = new Vector2(0f, 0.8f);
        flag.randomRotateY = turn;
        FlagCount++;
        return pole;
    }

    private SceneObject Frames(string kind, float width, float height, Func<float, float, Vector4> colour, float amplitude)
    {
        if (_clothes.TryGetValue(kind, out SceneObject? found)) return found;
        // The frames are shared content: kept out of sight, read by every flag of this kind.
        SceneObject container = _scene.CreateObject("Bingkai " + kind, Root);
        container.SetActive(false);
        Mesh[] meshes = ClothFrames.Build(kind, 12, width, height, colour, amplitude);
        for (int i = 0; i < meshes.Length; i++) container.AddChild("Bingkai" + i).AddComponent<MeshFilter>().SharedMesh = meshes[i];
        _clothes[kind] = container;
        return container;
    }

    /// <summary>Puts the model in the scene at the route's start, with its route and a mover on it.</summary>
    private WaypointMover Place(SceneObject model, IReadOnlyList<Vector2> route, float pauseChance, float pauseMin, float pauseMax)
    {
        SceneObject parent = Under(route.Count > 0 ? Ground(route[0].X, route[0].Y) : Vector3.Zero);
        _scene.Add(model, parent);
        SceneObject path = _scene.CreateObject("Rute" + model.Name, parent);
        WaypointsHolder holder = path.AddComponent<WaypointsHolder>();
        foreach (Vector2 p in route)
        {
            Waypoint w = holder.CreateWaypoint(Ground(p.X, p.Y), "Titik");
            if (_random.Value < pauseChance) w.delay = _random.Range(pauseMin, pauseMax);
        }
        if (route.Count > 0)
        {
            model.Position = Ground(route[0].X, route[0].Y);
            if (route.Count > 1) model.Rotation = GameMath.LookRotation(Ground(route[1].X, route[1].Y) - model.Position, Vector3.UnitY);
        }
        WaypointMover mover = model.AddComponent<WaypointMover>();
        mover.waypointsHolder = holder;
        return mover;
    }
}
