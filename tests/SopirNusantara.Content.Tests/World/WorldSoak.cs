using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Menu;
using SopirNusantara.Game.Pooling;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// A long session as a restless player has it, headless on the full world: the garage, a random destination (of the
/// first few on the map, or all seven, the eastern ones over the strait by ferry), the autopilot at the wheel, and every few seconds a random press (lights, camera, the large map,
/// hiding the controls, the pause menu); every few minutes, or at the finish, back to the menu and off to another
/// town. What it saw is kept for the caller: each round trip's heap in the menu, the pools' sizes, the log's
/// warnings. One <see cref="RunFrame"/> a frame; the bench times those, the tests run a short one.
/// </summary>
public sealed class WorldSoak
{
    private readonly Random _random;
    private readonly float _tripSeconds, _ferryTripSeconds;
    private readonly int _destinations;
    private WorldAutopilot? _pilot;
    private float _inDrive, _nextAction;
    private Key _held;
    private bool _leaving;
    private int _destination;
    private float _inMenu, _nextClick = 1f;

    /// <summary>
    /// Picks among the first destinations on the map; a drive is given up after tripSeconds, or ferryTripSeconds
    /// when its way crosses the strait (the crossing alone takes minutes).
    /// </summary>
    public WorldSoak(int seed, string traffic, float tripSeconds = 180f, int destinations = 3, float? ferryTripSeconds = null)
    {
        _random = new Random(seed);
        _tripSeconds = tripSeconds;
        _ferryTripSeconds = ferryTripSeconds ?? tripSeconds;
        _destinations = Math.Clamp(destinations, 1, WorldAutopilot.Destinations.Length);
        Settings = new MemorySettingsStore();
        Settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        Settings.SetText(SettingKeys.Traffic, traffic);
        Log = new MemoryLogSink();
        Engine = new GameEngine(Settings, new GameLog(Log));
        GameContent.Register(Engine);
        Engine.Scenes.Load(SceneNames.GameMenu);
        Engine.RunFrame(Step);
    }

    public const float Step = 1f / 60f;

    public GameEngine Engine { get; }
    public MemorySettingsStore Settings { get; }
    public MemoryLogSink Log { get; }

    /// <summary>Drives started, how many of them reached their finish, and the crossings by ferry on the way.</summary>
    public int Drives { get; private set; }
    public int Finishes { get; private set; }
    public int Ferries { get; private set; }

    /// <summary>Each drive's destination (1–7) and how far it got: "finish", or the metres still to go.</summary>
    public List<string> Trips { get; } = [];

    /// <summary>The managed heap (after a full collection) each time the menu came back, in bytes.</summary>
    public List<long> HeapInMenu { get; } = [];

    /// <summary>The most vehicles the pools had made at once, and the most live traffic cars seen.</summary>
    public int MostPooled { get; private set; }
    public int MostCars { get; private set; }

    /// <summary>Log lines at warning or error level.</summary>
    public int Complaints
    {
        get
        {
            int n = 0;
            foreach ((LogLevel level, string _) in Log.Lines) if (level >= LogLevel.Warning) n++;
            return n;
        }
    }

    /// <summary>True while the frame about to run is a drive (the bus on the road), not the menu or a load.</summary>
    public bool Driving => _pilot != null && !_leaving;

    public void RunFrame()
    {
        BeforeFrame();
        Engine.RunFrame(Step);
    }

    /// <summary>The player's hands for the coming frame, for a host that runs the frame itself (a window).</summary>
    public void BeforeFrame()
    {
        foreach (Key k in _release) Engine.Input.SetKey(k, false);
        _release.Clear();
        if (Engine.ActiveScene.Name == SceneNames.GameMenu) InMenu();
        else if (Engine.ActiveScene.Name == SceneNames.GamePlay) InDrive();
    }

    private void InMenu()
    {
        if (_pilot != null)
        {
            _pilot = null;
            _leaving = false;
            HeapInMenu.Add(GC.GetTotalMemory(true));
            _inMenu = 0f;
            _nextClick = 1f;
        }
        MenuManager? menu = Engine.FindFirst<MenuManager>();
        _inMenu += Step;
        if (menu == null || menu.Loading != null || _inMenu < _nextClick) return;
        // A click every half second once the menu has faded in, as the screens come.
        _nextClick = _inMenu + 0.5f;
        if (menu.CanvasMap is { ActiveSelf: true }) Click(WorldAutopilot.Destinations[_destination = _random.Next(_destinations)]);
        else if (menu.CanvasGarage is { ActiveSelf: true }) Click("SelectCar");
    }

    private void InDrive()
    {
        GameManager? game = Engine.FindFirst<GameManager>();
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (game == null || bus == null || _leaving) return;
        if (_pilot == null)
        {
            SceneObject finish = Engine.FindFirst<WorldPlaces>()!.Finishes[_destination];
            _pilot = new WorldAutopilot(Engine, finish.Position);
            _inDrive = 0f;
            _nextAction = 3f;
            Drives++;
            CountPools();
        }
        _inDrive += Step;

        if (game.PanelFinish is { ActiveSelf: true })
        {
            Finishes++;
            Leave(game);
            return;
        }
        if (_inDrive > (_pilot.UsesFerry ? _ferryTripSeconds : _tripSeconds))
        {
            // Through the pause menu, as a player gives up on a drive.
            _pilot.Release();
            if (!Engine.Time.Paused) Tap(Key.Escape);
            else
            {
                Click("KembaliKeMenu");
                Leave(game);
            }
            return;
        }
        if (_held != Key.None)
        {
            // The second press of a pair: close the map, resume from the pause menu, show the controls again.
            if (_inDrive >= _nextAction - 1f)
            {
                Tap(_held);
                _held = Key.None;
            }
        }
        else if (_inDrive >= _nextAction)
        {
            _nextAction = _inDrive + 4f + (float)_random.NextDouble() * 8f;
            switch (_random.Next(6))
            {
                case 0: Tap(Key.L); break;
                case 1: Tap(Key.C); break;
                case 2: Tap(Key.X); break;
                case 3: Tap(_held = Key.M); break;
                case 4: Tap(_held = Key.U); break;
                default: Tap(_held = Key.Escape); break;
            }
        }
        if (Engine.Time.Paused) _pilot.Release();
        else _pilot.Step();
        if (_inDrive % 10f < Step) CountPools();
    }

    private void Leave(GameManager game)
    {
        _pilot!.Release();
        Ferries += _pilot.FerriesTaken;
        Trips.Add($"{_destination + 1}{(_pilot.UsesFerry ? " by ferry" : "")}: {(game.PanelFinish is { ActiveSelf: true } ? "finish" : $"{_pilot.Remaining:F0} m short{(_pilot.FerriesTaken > 0 ? ", crossed" : "")}")}");
        CountPools();
        _leaving = true;
        if (game.PanelFinish is { ActiveSelf: true }) Click("KembaliKemenu");
    }

    private void CountPools()
    {
        RecyclerManager? pools = Engine.FindFirst<RecyclerManager>();
        int made = 0;
        if (pools != null) foreach (RecycleBin bin in pools.Pools) made += bin.ObjectCount;
        MostPooled = Math.Max(MostPooled, made);
        MostCars = Math.Max(MostCars, Engine.GetShared<TrafficRegistry>().Cars.Count);
    }

    private void Click(string control) => Engine.ScriptVerbs["click"]([control]);

    // Down now, up at the start of the next frame: a single press the game sees once.
    private readonly List<Key> _release = [];

    private void Tap(Key key)
    {
        Engine.Input.SetKey(key, true);
        _release.Add(key);
    }
}
