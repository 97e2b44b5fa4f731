/*
 * Plays a stretch of the world, returns to the menu and checks that the garbage collector can
 * reclaim the world's objects. Drive loads the gameplay scene and hands back only names and weak
 * references, so the list itself keeps nothing alive. Any target that survives the collection is
 * therefore still held from elsewhere.
 */
using System.Runtime.CompilerServices;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.World;

/// <summary>Back in the menu, nothing of the drive is reachable any more: the world's memory can go.</summary>
public class WorldUnloadTests
{
    /// <summary>
    /// Kept out of line so that its locals, which point at scene objects, are gone with its stack
    /// frame before the test collects.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string What, WeakReference Ref)> Drive(GameEngine engine, HeadlessHost host)
    {
        engine.Scenes.Load(SceneNames.GamePlay);
        // Long enough for traffic round the bus, ground looks under the wheels, zones filed and the culling tested.
        host.RunFrames(300);
        var refs = new List<(string, WeakReference)>();
        foreach (SceneObject root in engine.ActiveScene.Roots) refs.Add((root.Name, new WeakReference(root)));
        foreach (Terrain t in engine.FindAll<Terrain>(includeInactive: true)) refs.Add(("terrain " + t.Owner.Name, new WeakReference(t)));
        refs.Add(("the scene", new WeakReference(engine.ActiveScene)));
        return refs;
    }

    [Fact]
    public void After_a_drive_at_High_the_menu_holds_no_object_of_the_world()
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Traffic, SettingValues.High);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GameMenu);
        host.RunFrames(5);

        List<(string What, WeakReference Ref)> refs = Drive(engine, host);
        engine.Scenes.Load(SceneNames.GameMenu);
        host.RunFrames(30);
        // The first collection queues unreachable objects that have finalizers, the wait lets
        // those run, and the second reclaims what they had held on to.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // An empty list would pass the check below without proving anything.
        Assert.True(refs.Count > 100, $"only {refs.Count} objects looked at");
        string[] alive = [.. refs.Where(r => r.Ref.IsAlive).Select(r => r.What).Take(10)];
        Assert.True(alive.Length == 0, "still reachable from the menu: " + string.Join(", ", alive));
        // Keeps the engine reachable through the collections; otherwise the world could vanish
        // merely because the engine itself was collected.
        GC.KeepAlive(engine);
    }
}
