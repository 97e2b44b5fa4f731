using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Traffic;
using SopirNusantara.Game.Convoy;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Pooling;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Convoy;

/// <summary>
/// The gameplay scene's part in a convoy: sends the player's bus, draws every other bus where its track puts it
/// as the bus its player drives in that bus's own livery, a solid kinematic body with the player's name floating
/// over it, lists the players with their pings, follows the host's time of day and signals (a host hands out its
/// own), and goes back to the menu with the reason when the convoy ends. The host's traffic is everyone's: the host
/// fills its lanes near every bus and hands its vehicles out; a player drives none and draws the host's. Owns the
/// remote buses' and vehicles' objects and the labels; refers to the screen's canvas. Does nothing outside a convoy.
/// </summary>
public sealed class ConvoyPlay : Component
{
    /// <summary>A name is shown over a bus nearer than this, in metres.</summary>
    public const float NameDistance = 250f;

    /// <summary>The screen's canvas, for the names over the buses and the list of players.</summary>
    public SceneObject? Canvas;

    private readonly Dictionary<int, SceneObject> _drawn = [];
    private readonly Dictionary<int, (UiRect Rect, UiText Text, float Height)> _labels = [];
    private readonly Dictionary<int, SceneObject> _models = [];
    private readonly Dictionary<int, int> _lamps = [];
    private UiRect? _listRect;
    private SceneObject? _sayRow;
    private UiText? _list;
    private int _listVersion = -1;
    private readonly System.Text.StringBuilder _listText = new();
    private readonly Dictionary<int, (AudioSource Horn, AudioSource Melody)> _voices = [];
    private Klakson? _ourHorn;
    private readonly List<int> _gone = [];
    private readonly List<Perempatan> _signals = [];
    private readonly List<SceneObject> _trains = [];
    private readonly Vector3[] _trainLast = new Vector3[SharedWorldState.MaxTrains];
    private bool _trainsHeld;
    private readonly Dictionary<int, SceneObject> _cars = [];
    private readonly Dictionary<int, int> _carModels = [];
    private readonly Dictionary<int, Stack<SceneObject>> _spareCars = [];
    private readonly Dictionary<TrafficCarSense, (ushort Id, Vector3 At, int Seen)> _carIds = [];
    private readonly List<TrafficCarSense> _carsGone = [];
    private readonly TrafficCar[] _hostTraffic = new TrafficCar[ConvoyHost.MaxTraffic];
    private readonly Dictionary<string, byte> _modelByName = [];
    private ushort _nextCarId;
    private int _frame;
    private bool _wasActive, _placed, _ownTrafficOff;
    private double _nextList;

    // Players start in a line behind the start, one bus length and a gap apart, so no two share a spot.
    private const float StartSpacing = 16f;

    /// <summary>The host's traffic drawn now on a player's road, by the host's id of each vehicle.</summary>
    public IReadOnlyDictionary<int, SceneObject> DrawnTraffic => _cars;

    /// <summary>The other buses drawn now, by player id.</summary>
    public IReadOnlyDictionary<int, SceneObject> Drawn => _drawn;

    /// <summary>Start step: the signals are found once, in scene order, the same on every machine.</summary>
    protected override void OnStart()
    {
        _signals.AddRange(Engine.FindAll<Perempatan>());
        foreach (KAManager train in Engine.FindAll<KAManager>()) if (_trains.Count < SharedWorldState.MaxTrains) _trains.Add(train.Owner);
        _ourHorn = Engine.FindFirst<Klakson>();
        Engine.GetShared<TrafficCentres>().Clear();
        for (int i = 0; i < TrafficCatalogue.All.Count; i++) _modelByName[TrafficCatalogue.All[i].Name] = (byte)i;
    }

    /// <summary>Removal: the lanes go back to filling around our bus alone.</summary>
    protected override void OnRemoved() => Owner.Engine?.GetShared<TrafficCentres>().Clear();

    /// <summary>Frame step: our bus out, the others and the shared world in.</summary>
    protected override void OnFrame()
    {
        ConvoySystem convoy = Engine.GetSystem<ConvoySystem>();
        if (!convoy.IsActive)
        {
            if (_wasActive) Ended(convoy);
            return;
        }
        _wasActive = true;
        if (!_placed) PlaceInLine(convoy);
        SendOwnBus(convoy);
        DrawOthers(convoy);
        ShareWorld(convoy);
        ListPlayers(convoy);
        QuickMessagesIn(convoy);
        if (convoy.Host != null) HandOutTraffic(convoy.Host);
        else if (convoy.Client != null) DrawHostTraffic(convoy.Client);
    }

    /// <summary>After-frame step: the names follow their buses on the screen, once the camera has moved.</summary>
    protected override void OnAfterFrame()
    {
        if (_labels.Count == 0) return;
        Camera? eye = Engine.GetSystem<RenderSystem>().MainCamera;
        UiCanvas? canvas = Canvas?.GetComponent<UiCanvas>();
        if (eye == null || canvas == null) return;
        float scale = canvas.Scale;
        ScreenInfo screen = Engine.Screen;
        foreach ((int id, (UiRect rect, UiText text, float height)) in _labels)
        {
            if (!_drawn.TryGetValue(id, out SceneObject? bus)) continue;
            Vector3 at = eye.WorldToViewportPoint(bus.Position + bus.Up * height);
            bool shown = at.Z > 0.5f && at.Z < NameDistance && at.X > -0.1f && at.X < 1.1f && at.Y > -0.1f && at.Y < 1.1f;
            rect.Owner.SetActive(shown);
            if (!shown) continue;
            rect.AnchoredPosition = new Vector2(at.X * screen.Width / scale, at.Y * screen.Height / scale);
            // Nearer names read larger, never too small to read; the plate fits the name.
            text.FontSize = Math.Clamp(900f / at.Z, 24f, 40f);
            rect.SetSize(new Vector2(text.Chars.Length * text.FontSize * 0.58f + 24f, text.FontSize + 14f));
        }
    }

    private void PlaceInLine(ConvoySystem convoy)
    {
        int slot = convoy.Host != null ? 0 : convoy.Client is { PlayerId: > 0 } c ? c.PlayerId - 1 : -1;
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (slot < 0 || bus == null) return;
        _placed = true;
        // The day starts at the hour the host chose; the players follow the host's sky.
        if (convoy.Host?.Options.StartHour is { } hour && TimeOfDaySky.Live(Engine) is { } sky) sky.SetTime(sky.Year, sky.DayOfYear, hour, 0, 0);
        if (slot > 0) bus.Position -= bus.Forward * (StartSpacing * slot);
    }

    private void SendOwnBus(ConvoySystem convoy)
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (bus == null) return;
        var state = new BusState { Position = bus.Position, Rotation = Quaternion.Normalize(bus.Rotation), WheelCount = 0 };
        if (bus.GetComponent<RigidBody>() is { } body)
        {
            state.Velocity = Clamp(body.Velocity, ConvoyLimits.MaxSpeed);
            state.AngularVelocity = Clamp(body.AngularVelocity, ConvoyLimits.MaxAngularSpeed);
        }
        if (bus.GetComponent<VehicleManager>() is { } vm) (state.Lamps, state.Indicator) = LampsOf(vm);
        if (_ourHorn != null) state.Horn = _ourHorn.MelodyPlaying ? ConvoyHorn.Telolet : _ourHorn.HornOn ? ConvoyHorn.Horn : ConvoyHorn.Silent;
        convoy.SetLocalBus(state);
    }

    /// <summary>Our lamps as the others are shown them: head, high beam, the red rear lenses, and which indicators run.</summary>
    private static (byte Lamps, ConvoyIndicator Indicator) LampsOf(VehicleManager vm)
    {
        byte lamps = 0;
        if (vm.LampuNyalaDepan is { ActiveSelf: true }) lamps |= 1;
        if (vm.LampuJauh is { ActiveSelf: true }) lamps |= 2;
        if (vm.LampuBelakang?.SharedMaterial == vm.LampuMerah && vm.LampuMerah != null) lamps |= 4;
        bool blinking = vm.Reting is { ActiveSelf: true };
        bool left = blinking && vm.LampuRetingKiri?.SharedMaterial == vm.LampuKuning;
        bool right = blinking && vm.LampuRetingKanan?.SharedMaterial == vm.LampuKuning;
        return (lamps, left && right ? ConvoyIndicator.Hazard : left ? ConvoyIndicator.Left : right ? ConvoyIndicator.Right : ConvoyIndicator.Off);
    }

    /// <summary>Another bus's lenses lit as its driver has them; its blinker flashes the indicators that run.</summary>
    private static void ShowLamps(SceneObject bus, in BusState s)
    {
        if (bus.Find("LampuDepan")?.GetComponent<Renderer>() is { } head) head.SharedMaterial = (s.Lamps & 3) != 0 ? BusMaterials.LampPutih : BusMaterials.LampMati;
        if (bus.Find("LampuBelakang")?.GetComponent<Renderer>() is { } rear) rear.SharedMaterial = (s.Lamps & 5) != 0 ? BusMaterials.LampMerah : BusMaterials.LampMati;
        bool left = s.Indicator is ConvoyIndicator.Left or ConvoyIndicator.Hazard, right = s.Indicator is ConvoyIndicator.Right or ConvoyIndicator.Hazard;
        if (bus.Find("RetingKiri")?.GetComponent<Renderer>() is { } l) l.SharedMaterial = left ? BusMaterials.LampKuning : BusMaterials.LampMati;
        if (bus.Find("RetingKanan")?.GetComponent<Renderer>() is { } r) r.SharedMaterial = right ? BusMaterials.LampKuning : BusMaterials.LampMati;
        bus.Find("Reting")?.SetActive(left || right);
    }

    private static Vector3 Clamp(Vector3 v, float max)
    {
        float len = v.Length();
        return !float.IsFinite(len) ? Vector3.Zero : len > max ? v * (max / len) : v;
    }

    private void DrawOthers(ConvoySystem convoy)
    {
        IReadOnlyDictionary<int, RemoteBusTrack>? buses = convoy.Buses;
        if (buses == null) return;
        double now = convoy.Now;
        foreach (RemoteBusTrack track in buses.Values)
        {
            if (!_drawn.TryGetValue(track.Player, out SceneObject? o)) _drawn[track.Player] = o = Make(track.Player, Find(convoy, track.Player));
            if (!track.Sample(track.AdvanceRenderTime(now), out Vector3 p, out Quaternion q, out _)) continue;
            o.Position = p;
            o.Rotation = q;
            Sound(track.Player, track.Newest.Horn);
            int lamps = track.Newest.Lamps | (int)track.Newest.Indicator << 8;
            if (!_lamps.TryGetValue(track.Player, out int shown) || shown != lamps)
            {
                _lamps[track.Player] = lamps;
                ShowLamps(o, track.Newest);
            }
        }
        foreach (int id in _drawn.Keys) if (!buses.ContainsKey(id)) _gone.Add(id);
        foreach (int id in _gone)
        {
            Engine.Remove(_drawn[id]);
            _drawn.Remove(id);
            _voices.Remove(id);
            _lamps.Remove(id);
            if (_labels.Remove(id, out (UiRect Rect, UiText, float) label)) Engine.Remove(label.Rect.Owner);
        }
        _gone.Clear();
    }

    /// <summary>Another bus's horn held sounds as long as it is held; its telolet tune plays through once.</summary>
    private void Sound(int player, ConvoyHorn horn)
    {
        if (!_voices.TryGetValue(player, out (AudioSource Horn, AudioSource Melody) v)) return;
        if (horn == ConvoyHorn.Horn && !v.Horn.IsPlaying) v.Horn.Play();
        else if (horn != ConvoyHorn.Horn && v.Horn.IsPlaying) v.Horn.Stop();
        if (horn == ConvoyHorn.Telolet && !v.Melody.IsPlaying) v.Melody.Play();
    }

    private AudioSource Voice(SceneObject o, AudioClip? clip, bool loop)
    {
        AudioSource a = o.AddComponent<AudioSource>();
        (a.Clip, a.Loop, a.SpatialBlend, a.MaxDistance) = (clip, loop, 1f, 250f);
        return a;
    }

    /// <summary>
    /// The host's lanes fill near every bus, and each vehicle is handed out with an id for this run of it: a vehicle
    /// taken from its pool again elsewhere is another one to the players, not one that jumped.
    /// </summary>
    private void HandOutTraffic(ConvoyHost host)
    {
        TrafficCentres centres = Engine.GetShared<TrafficCentres>();
        centres.Clear();
        foreach (SceneObject o in _drawn.Values) centres.Add(o.Position);
        _frame++;
        int n = 0;
        IReadOnlyList<TrafficCarSense> cars = Engine.GetShared<TrafficRegistry>().Cars;
        for (int i = 0; i < cars.Count && n < _hostTraffic.Length; i++)
        {
            TrafficCarSense car = cars[i];
            SceneObject o = car.Owner;
            Vector3 at = o.Position;
            if (!_carIds.TryGetValue(car, out (ushort Id, Vector3 At, int Seen) known) || known.Seen != _frame - 1 || Vector3.DistanceSquared(known.At, at) > 30f * 30f)
            {
                if (++_nextCarId == 0) _nextCarId = 1;
                known.Id = _nextCarId;
            }
            _carIds[car] = (known.Id, at, _frame);
            Vector3 f = o.Forward;
            Vector3 v = o.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;
            _hostTraffic[n++] = new TrafficCar
            {
                Id = known.Id, Model = _modelByName.GetValueOrDefault(o.Name), Position = at,
                Yaw = MathF.Atan2(f.X, f.Z), Speed = Math.Clamp(Vector3.Dot(v, f), -ConvoyLimits.MaxSpeed, ConvoyLimits.MaxSpeed),
            };
        }
        foreach ((TrafficCarSense car, (ushort, Vector3, int Seen) k) in _carIds) if (k.Seen != _frame) _carsGone.Add(car);
        foreach (TrafficCarSense car in _carsGone) _carIds.Remove(car);
        _carsGone.Clear();
        host.SetTraffic(_hostTraffic.AsSpan(0, n));
    }

    /// <summary>A player's road carries the host's traffic only: our own lanes stay empty, the host's vehicles are drawn where their tracks put them.</summary>
    private void DrawHostTraffic(ConvoyClient client)
    {
        if (!_ownTrafficOff)
        {
            _ownTrafficOff = true;
            GameManager? gm = Engine.FindFirst<GameManager>();
            foreach (SceneObject? group in (ReadOnlySpan<SceneObject?>)[gm?.TrafficLow, gm?.TrafficMedium, gm?.TrafficHight]) group?.SetActive(false);
            // What the lanes put down before the convoy took over goes back to its pools.
            var already = new List<TrafficCarSense>(Engine.GetShared<TrafficRegistry>().Cars);
            foreach (TrafficCarSense car in already) car.Owner.Recycle();
        }
        double now = client.Now;
        foreach (RemoteBusTrack track in client.Traffic.Values)
        {
            if (!_cars.TryGetValue(track.Player, out SceneObject? o))
            {
                _cars[track.Player] = o = TakeCar(track.Model);
                _carModels[track.Player] = track.Model;
            }
            if (!track.Sample(track.AdvanceRenderTime(now), out Vector3 p, out Quaternion q, out _)) continue;
            o.Position = p;
            o.Rotation = q;
        }
        foreach (int id in _cars.Keys) if (!client.Traffic.ContainsKey(id)) _gone.Add(id);
        // A vehicle gone from the road waits, switched off, for the next of its model.
        foreach (int id in _gone)
        {
            SceneObject car = _cars[id];
            car.SetActive(false);
            int model = _carModels[id];
            if (!_spareCars.TryGetValue(model, out Stack<SceneObject>? spare)) _spareCars[model] = spare = new Stack<SceneObject>();
            spare.Push(car);
            _cars.Remove(id);
            _carModels.Remove(id);
        }
        _gone.Clear();
    }

    private SceneObject TakeCar(int model)
    {
        if (!_spareCars.TryGetValue(model, out Stack<SceneObject>? spare) || spare.Count == 0) return MakeCar(model);
        SceneObject car = spare.Pop();
        car.SetActive(true);
        return car;
    }

    /// <summary>A vehicle of the traffic catalogue that only shows where the host has it: its driving switched off, its body moved by hand.</summary>
    private SceneObject MakeCar(int model)
    {
        SceneObject[] templates = Engine.GetShared<TrafficPools.Templates>().All;
        SceneObject o = Engine.CreateFromTemplate(templates[Math.Clamp(model, 0, templates.Length - 1)], Vector3.Zero, Quaternion.Identity);
        foreach (RigidBody body in o.GetComponentsInChildren<RigidBody>(true)) body.IsKinematic = true;
        foreach (Component c in o.GetComponentsInChildren<Component>(true))
        {
            if (c is CarDriveModel or RoadWheel or TrafficCarSense or TrailerHitch or WheelVisuals) c.Enabled = false;
        }
        return o;
    }

    private static ConvoyPlayer? Find(ConvoySystem convoy, int id)
    {
        foreach (ConvoyPlayer p in convoy.Players) if (p.Id == id) return p;
        return null;
    }

    /// <summary>
    /// The other player's bus as the catalogue builds it, in that bus's own livery (a player's own picture stays on
    /// their machine). A bus this game does not know, such as a mod only they have, is drawn as the first bus.
    /// </summary>
    private SceneObject Make(int player, ConvoyPlayer? who)
    {
        int index = who is { Bus: var b } && b < BusCatalogue.All.Count ? b : 0;
        BusDesign design = BusCatalogue.All[index];
        if (!_models.TryGetValue(index, out SceneObject? model))
        {
            model = BusModelBuilder.Build(design, BusMaterials.For(design)).Root;
            // Not our bus: nothing that looks for the player's bus may find it.
            model.Tag = "";
            _models[index] = model;
        }
        SceneObject o = Engine.CreateFromTemplate(model, Vector3.Zero, Quaternion.Identity);
        o.Name = "BusKonvoi" + player;
        _voices[player] = (Voice(o, _ourHorn?.HornClip, loop: true), Voice(o, _ourHorn?.MelodyClip, loop: false));
        // A solid body the others bump into, as the driven bus's own shell.
        SceneObject shell = o.AddChild("Rangka");
        float bodyHeight = design.Height - 0.55f;
        shell.LocalPosition = new Vector3(0f, 0.55f + bodyHeight / 2f, 0f);
        shell.AddComponent<BlockCollider>().Size = new Vector3(design.Width, bodyHeight, design.Length);
        RigidBody body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = design.Mass;
        ShadowBlob blob = o.AddComponent<ShadowBlob>();
        blob.Size = new Vector2(design.Width, design.Length);
        blob.Offset = new Vector3(0f, 0.2f, 0f);
        if (Canvas != null)
        {
            UiRect rect = UiBuilder.Element(Canvas, "NamaKonvoi" + player, Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(360f, 48f));
            UiBuilder.Image(rect, new Vector4(0.05f, 0.07f, 0.1f, 0.55f));
            UiText text = UiBuilder.Text(UiBuilder.Fill(rect.Owner, "Teks", 4f), who?.Name ?? PlayerNames.Default, 30f, TextAlign.Center, new Vector4(1f, 0.86f, 0.35f, 1f));
            rect.Owner.SetActive(false);
            _labels[player] = (rect, text, design.Height + 0.9f);
        }
        return o;
    }

    /// <summary>The quick-message buttons (keys 1–4) under the top buttons, and what the others said shown with their names.</summary>
    private void QuickMessagesIn(ConvoySystem convoy)
    {
        if (_sayRow == null && Canvas != null)
        {
            var top = new Vector2(0.5f, 1f);
            _sayRow = UiBuilder.Element(Canvas, "PesanKonvoi", top, top, new Vector2(0f, -215f), new Vector2(760f, 56f)).Owner;
            for (int i = 0; i < QuickMessages.Texts.Count; i++)
            {
                int message = i;
                UiRect r = UiBuilder.Element(_sayRow, "Pesan" + (i + 1), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(i * 190f, 0f), new Vector2(180f, 56f));
                UiButton b = UiBuilder.Button(r, (i + 1) + " " + QuickMessages.Texts[i], new Vector4(0.1f, 0.25f, 0.45f, 0.8f), () => convoy.Say(message), 22f);
                b.Shortcut = Key.Digit1 + i;
                b.HelpText = "Kirim ke konvoi: " + QuickMessages.Texts[i];
            }
        }
        Queue<(int Player, int Message)>? heard = convoy.Heard;
        if (heard == null) return;
        while (heard.Count > 0)
        {
            (int player, int message) = heard.Dequeue();
            string who = Find(convoy, player)?.Name ?? PlayerNames.Default;
            Engine.GetSystem<ScreenNotices>().Show(who + ": " + QuickMessages.Texts[message], 4f);
        }
    }

    /// <summary>The players and their pings in a corner, made again only when the roster or a ping changes.</summary>
    private void ListPlayers(ConvoySystem convoy)
    {
        if (Canvas == null || convoy.Now < _nextList) return;
        _nextList = convoy.Now + 0.5;
        if (_list == null)
        {
            // Under the route guide, clear of the minimap, the top buttons and the accessory column.
            var corner = new Vector2(1f, 1f);
            _listRect = UiBuilder.Element(Canvas, "DaftarKonvoi", corner, corner, new Vector2(-190f, -345f), new Vector2(400f, 60f));
            UiBuilder.Image(_listRect, new Vector4(0.05f, 0.07f, 0.1f, 0.5f));
            _list = UiBuilder.Text(UiBuilder.Fill(_listRect.Owner, "Teks", 10f), "", 23f, TextAlign.TopLeft);
        }
        int version = convoy.Players.Count;
        foreach (ConvoyPlayer p in convoy.Players) version = version * 31 + p.Id * 7 + p.PingMs / 10;
        if (version == _listVersion) return;
        _listVersion = version;
        _listText.Clear().Append("Konvoi · ").Append(convoy.Players.Count).Append(" pemain");
        foreach (ConvoyPlayer p in convoy.Players)
        {
            _listText.Append('\n').Append(p.Id == convoy.OwnId ? "» " : "   ").Append(p.Name);
            if (p.Id == ConvoyHost.HostPlayerId) _listText.Append(" (tuan rumah)");
            else _listText.Append("  ").Append(p.PingMs).Append(" ms");
        }
        _list.Text = _listText.ToString();
        _listRect!.SetSize(new Vector2(400f, 20f + 27f * (convoy.Players.Count + 1)));
    }

    private void ShareWorld(ConvoySystem convoy)
    {
        SharedWorldState? shared = convoy.Shared;
        if (shared == null) return;
        TimeOfDaySky? sky = TimeOfDaySky.Live(Engine);
        int n = Math.Min(_signals.Count, ConvoyLimits.MaxSignals);
        if (convoy.Host != null)
        {
            if (sky != null) shared.TimeOfDayHours = (float)Math.Clamp(sky.TimeOfDayHours, 0, 24);
            shared.SignalCount = n;
            for (int i = 0; i < n; i++) shared.SignalTimers[i] = Math.Clamp(_signals[i].Timer, 0, SharedWorldState.MaxSignalTimer);
            shared.TrainCount = _trains.Count;
            float dt = Math.Max(Time.FrameDelta, 1e-4f);
            for (int i = 0; i < _trains.Count; i++)
            {
                Vector3 at = _trains[i].Position;
                shared.TrainPositions[i] = at;
                shared.TrainVelocities[i] = Clamp((at - _trainLast[i]) / dt, SharedWorldState.MaxTrainSpeed);
                _trainLast[i] = at;
            }
            return;
        }
        FollowHostTrains(convoy);
        if (sky != null && Math.Abs(sky.TimeOfDayHours - shared.TimeOfDayHours) > 1.0 / 60)
        {
            int seconds = (int)(shared.TimeOfDayHours * 3600) % 86400;
            sky.SetTime(sky.Year, sky.DayOfYear, seconds / 3600, seconds / 60 % 60, seconds % 60);
        }
        // A signal more than a moment off the host's is put where the host has it.
        for (int i = 0; i < Math.Min(n, shared.SignalCount); i++)
        {
            if (Math.Abs(_signals[i].Timer - shared.SignalTimers[i]) > 0.5f) _signals[i].SetTimer(shared.SignalTimers[i]);
        }
    }

    /// <summary>
    /// A player's trains run where the host's do: their own movers stand still and each is put where its track says,
    /// so the crossings close for the host's trains and a train strikes a bus where it truly is.
    /// </summary>
    private void FollowHostTrains(ConvoySystem convoy)
    {
        if (convoy.Client is not { } client || client.Trains.Count == 0) return;
        if (!_trainsHeld)
        {
            _trainsHeld = true;
            foreach (SceneObject t in _trains) t.GetComponent<WaypointMover>()?.Pause();
        }
        double now = client.Now;
        for (int i = 0; i < Math.Min(_trains.Count, client.Trains.Count); i++)
        {
            RemoteBusTrack track = client.Trains[i];
            if (track.Sample(track.AdvanceRenderTime(now), out Vector3 p, out _, out _)) _trains[i].Position = p;
        }
    }

    private void Ended(ConvoySystem convoy)
    {
        _wasActive = false;
        _placed = false;
        foreach (SceneObject o in _drawn.Values) Engine.Remove(o);
        foreach ((UiRect rect, UiText _, float _) in _labels.Values) Engine.Remove(rect.Owner);
        if (_sayRow != null) Engine.Remove(_sayRow);
        _sayRow = null;
        foreach (SceneObject o in _cars.Values) Engine.Remove(o);
        foreach (Stack<SceneObject> spare in _spareCars.Values) foreach (SceneObject o in spare) Engine.Remove(o);
        _spareCars.Clear();
        _carModels.Clear();
        _drawn.Clear();
        _voices.Clear();
        _labels.Clear();
        _lamps.Clear();
        _cars.Clear();
        _carIds.Clear();
        Engine.GetShared<TrafficCentres>().Clear();
        if (convoy.LastEnd.Length > 0) Engine.GetSystem<ScreenNotices>().Show(convoy.LastEnd);
        Engine.Scenes.Load(SceneNames.GameMenu);
    }
}
