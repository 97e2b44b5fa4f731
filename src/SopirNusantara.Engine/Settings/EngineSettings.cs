using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Settings;

/// <summary>
/// The engine's settings as a service of its own: the store the host handed over (or one in memory), a replay's
/// overlay above it, and the system that writes changes out at the end of every frame and at shutdown.
/// </summary>
public static class EngineSettings
{
    extension(GameEngine engine)
    {
        /// <summary>The settings the game reads and writes: the player's, or while a replay plays the drive's over them.</summary>
        public ISettingsStore Settings => Service(engine).Current;

        /// <summary>The player's own settings (the file), whatever a replay lays over them.</summary>
        public ISettingsStore StoredSettings => Service(engine).Stored;
    }

    extension(Component component)
    {
        /// <summary>The engine's settings.</summary>
        public ISettingsStore Settings => component.Engine.Settings;
    }

    /// <summary>Makes store the engine's settings; the engine's constructor does this with the store it is given.</summary>
    public static void UseSettings(this GameEngine engine, ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (engine.FindShared<SettingsService>() is { } service) service.Stored = store;
        else Install(engine, store);
    }

    /// <summary>Lays settings over the player's (a replay's drive settings), or takes them away (null).</summary>
    internal static void SetSettingsOverlay(this GameEngine engine, ISettingsStore? overlay) => Service(engine).Overlay = overlay;

    private static SettingsService Service(GameEngine engine) =>
        engine.FindShared<SettingsService>() ?? Install(engine, new MemorySettingsStore());

    private static SettingsService Install(GameEngine engine, ISettingsStore store)
    {
        var service = new SettingsService(store);
        engine.SetShared(service);
        engine.AddSystem(service);
        return service;
    }

    private sealed class SettingsService(ISettingsStore stored) : EngineSystem
    {
        public ISettingsStore Stored = stored;
        public ISettingsStore? Overlay;

        public ISettingsStore Current => Overlay ?? Stored;

        public override int Order => SystemOrder.Settings;

        public override void OnEndOfFrame() => Stored.Flush();

        public override void OnShutdown() => Stored.Flush();
    }
}
