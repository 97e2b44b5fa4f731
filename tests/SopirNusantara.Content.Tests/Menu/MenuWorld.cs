/*
 * Builds a running game in the menu scene for tests to act on and inspect. The constructor joins a
 * settings store, an in-memory log, the engine and a headless host, registers the content, then
 * loads the menu and steps it so that its manager can be found. Tests act through Click, which
 * also runs a frame, and read the outcome from the shared log, settings and link recorder.
 */
using SopirNusantara.Content;
using SopirNusantara.Engine;
using SopirNusantara.Game.Menu;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Menu;

/// <summary>The real menu scene on the headless host, with the link opener replaced by a recorder.</summary>
internal sealed class MenuWorld
{
    public MenuWorld(ISettingsStore? settings = null, string? worldText = null)
    {
        Log = new MemoryLogSink();
        Settings = settings ?? new MemorySettingsStore();
        Engine = new GameEngine(Settings, new GameLog(Log));
        Host = new HeadlessHost(Engine);
        GameContent.Register(Engine, worldText: worldText);
        // Links comes from a property initializer, so it already exists when the constructor body
        // runs.
        Engine.GetSystem<DeviceServices>().Launcher = Links;
        Engine.Scenes.Load(SceneNames.GameMenu);
        Host.RunFrames(2);
        Menu = Engine.FindFirst<MenuManager>()!;
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }
    public ISettingsStore Settings { get; }
    public MenuManager Menu { get; }
    public RecordingLauncher Links { get; } = new();

    /// <summary>Clicks a shown control by its name, as the player would, and lets the frame finish.</summary>
    public void Click(string control)
    {
        Engine.ScriptVerbs["click"]([control]);
        Host.RunFrames(1);
    }

    /// <summary>
    /// Looked up afresh on each read, so it follows a change of car.
    /// </summary>
    public SceneObject Shown => Engine.FindWithTag(Tags.Player)!;

    public int PlayerCount()
    {
        int n = 0;
        Engine.ActiveScene.Walk(o =>
        {
            // A tagged object that is switched off, itself or through a parent, is not counted.
            if (o.Tag == Tags.Player && o.ActiveInHierarchy) n++;
        });
        return n;
    }

    public sealed class RecordingLauncher : ILinkLauncher
    {
        public List<string> Opened { get; } = [];

        public bool Launch(string link, out string? problem)
        {
            Opened.Add(link);
            problem = null;
            return true;
        }
    }
}
