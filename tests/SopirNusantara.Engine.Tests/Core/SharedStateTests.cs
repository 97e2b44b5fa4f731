/*
 * Checks objects that an engine creates on first request and then hands out by type. Spawner
 * raises a counter in the shared PoolRegistry every frame, so the final count shows whether
 * another engine touched it or a scene load reset it. Two engines run on separate threads with
 * different frame counts to make any mixing visible.
 */
using SopirNusantara.Engine;
using SopirNusantara.TestKit;

namespace SopirNusantara.Engine.Tests.Core;

/// <summary>State the game would keep in a static lives in its engine: two engines in one process never share it.</summary>
public class SharedStateTests
{
    private sealed class PoolRegistry : IDisposable
    {
        public int Handed;
        public bool Disposed;

        public void Dispose() => Disposed = true;
    }

    private sealed class Spawner : Component
    {
        protected override void OnFrame() => Engine.GetShared<PoolRegistry>().Handed++;
    }

    [Fact]
    public async Task Engines_on_parallel_threads_each_keep_their_own_registry_through_scene_loads_until_shutdown()
    {
        // A static local function captures nothing, so the two runs have no test variable in
        // common.
        static (int Handed, PoolRegistry Registry, bool DisposedBefore, GameEngine Engine) Run(int frames)
        {
            var world = new TestWorld(scene => scene.CreateObject("Spawner").AddComponent<Spawner>());
            world.Engine.Scenes.Register("Lagi", scene => scene.CreateObject("Spawner").AddComponent<Spawner>());
            for (int i = 0; i < frames; i++)
            {
                world.Frames(1);
                // Loads between frames, halfway through. The new scene brings its own Spawner, so
                // there must be one count per frame on both sides of the change for the total to
                // equal the number of frames.
                if (i == frames / 2) world.Engine.Scenes.Load("Lagi");
            }
            PoolRegistry r = world.Engine.GetShared<PoolRegistry>();
            // Read before Shutdown, which disposes the registry. The same object is returned and
            // would show true afterwards.
            bool before = r.Disposed;
            world.Engine.Shutdown();
            return (r.Handed, r, before, world.Engine);
        }

        var ta = Task.Run(() => Run(300));
        var tb = Task.Run(() => Run(500));
        var a = await ta;
        var b = await tb;

        Assert.Equal(300, a.Handed);
        Assert.Equal(500, b.Handed);
        Assert.NotSame(a.Registry, b.Registry);
        Assert.False(a.DisposedBefore);
        Assert.True(a.Registry.Disposed && b.Registry.Disposed);
        // After shutdown the engine starts a fresh one rather than handing out a disposed registry.
        Assert.Equal(0, a.Engine.GetShared<PoolRegistry>().Handed);
    }

    [Fact]
    public void A_value_set_in_replaces_the_one_made_on_first_use()
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        // Asking first forces the engine to make its own instance, so SetShared has something to
        // replace.
        PoolRegistry made = engine.GetShared<PoolRegistry>();
        var mine = new PoolRegistry { Handed = 9 };
        engine.SetShared(mine);
        Assert.Same(mine, engine.GetShared<PoolRegistry>());
        Assert.NotSame(made, engine.GetShared<PoolRegistry>());
    }
}
