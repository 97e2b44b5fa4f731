using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

/// <summary>The whole game headless: the menu first, then whatever the clicks lead to.</summary>
internal sealed class PlayWorld
{
    public PlayWorld(ISettingsStore? settings = null, string? modsFolder = null)
    {
        Log = new MemoryLogSink();
        Settings = settings ?? new MemorySettingsStore();
        Engine = new GameEngine(Settings, new GameLog(Log));
        Host = new HeadlessHost(Engine);
        GameContent.Register(Engine, testLoop: true);
        Engine.GetSystem<Content.Mods.ModSystem>().Folder = modsFolder;
        Engine.Scenes.Load(SceneNames.GameMenu);
        Host.RunFrames(2);
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }
    public ISettingsStore Settings { get; }

    public GameManager Game => Engine.FindFirst<GameManager>()!;
    public SceneObject Bus => Engine.FindWithTag(Tags.Player)!;
    public VehicleDynamics Dynamics => Bus.GetComponent<VehicleDynamics>()!;

    public void Click(string control)
    {
        Engine.ScriptVerbs["click"]([control]);
        Host.RunFrames(1);
    }

    /// <summary>From the garage to a destination, as a player clicks through the menu, until the drive has loaded.</summary>
    public void GoFromMenu(int nextCarClicks, string destination)
    {
        for (int i = 0; i < nextCarClicks; i++) Click("NextCar");
        Click("SelectCar");
        Click(destination);
        Assert.True(Host.RunUntil(() => Engine.ActiveScene.Name == SceneNames.GamePlay, 15f), "the drive never loaded");
        Host.RunFrames(2);
    }

    public void Key(Key key, bool down) => Engine.Input.SetKey(key, down);

    /// <summary>A key pressed for one frame and let go for one.</summary>
    public void Tap(Key key)
    {
        Key(key, true);
        Host.RunFrames(1);
        Key(key, false);
        Host.RunFrames(1);
    }

    /// <summary>The on-screen wheel's centre in window pixels (y down), and its radius.</summary>
    public (Vector2 Centre, float Radius) WheelOnScreen()
    {
        UiRect rect = Engine.FindWithTag(Tags.Setir)!.GetComponent<UiRect>()!;
        Vector2 c = rect.ScreenPosition;
        float r = rect.Layout.Rect.Width * 0.35f;
        return (new Vector2(c.X, Engine.Screen.Height - c.Y), r);
    }

    /// <summary>Where a finger on the wheel's rim is when the wheel has turned by degrees (clockwise from the top).</summary>
    public static Vector2 OnRim(Vector2 centre, float radius, float degrees) =>
        centre + new Vector2(MathF.Sin(degrees * GameMath.Deg2Rad), -MathF.Cos(degrees * GameMath.Deg2Rad)) * radius;
}
