/*
 * Runs whole frames and watches when settings are written and when newly joined systems get their
 * first turn. A journalling store and a component that changes a setting each frame show the
 * writes in order. A system that asks for another one in the middle of the input phase shows that
 * the running phase is not disturbed and that the newcomer takes part from the following frame.
 */
using SopirNusantara.Engine;
using SopirNusantara.TestKit;

namespace SopirNusantara.Engine.Tests.Core;

/// <summary>Input and settings join the engine as services: when they work in the frame, and systems joining late.</summary>
public class EngineServicesTests
{
    private sealed class JournalStore(List<string> journal) : MemorySettingsStore
    {
        public override void Flush()
        {
            // Noted before the base flush, while the dirty mark still tells whether anything
            // changed; a flush without changes leaves no entry.
            if (IsDirty) journal.Add("written " + GetInt("Km"));
            base.Flush();
        }
    }

    private sealed class Odometer : Component
    {
        private int _km;

        protected override void OnFrame() => Engine.Settings.SetInt("Km", ++_km);

        /// <summary>
        /// A value the frames cannot reach here, so its entry can only come from the removal at
        /// shutdown.
        /// </summary>
        protected override void OnRemoved() => Engine.Settings.SetInt("Km", 100);
    }

    // Counts its input phases; on the first it asks for something that joins below it in the order.
    private sealed class Asker(Action<GameEngine> first) : EngineSystem
    {
        public int Inputs;

        public override void OnInput()
        {
            if (Inputs++ == 0) first(Engine);
        }
    }

    private sealed class Early : EngineSystem
    {
        public int Inputs;

        /// <summary>
        /// Places it ahead of the asker, so joining inserts it before the system being run. A loop
        /// that went on by index would then meet the asker a second time.
        /// </summary>
        public override int Order => -500;

        public override void OnInput() => Inputs++;
    }

    [Fact]
    public void The_store_handed_over_is_the_settings_and_is_written_after_each_changing_frame_and_at_shutdown()
    {
        var journal = new List<string>();
        var store = new JournalStore(journal);
        var world = new TestWorld(scene => scene.CreateObject("Bus").AddComponent<Odometer>(), store);
        Assert.Same(store, world.Engine.Settings);
        Assert.Same(store, world.Engine.StoredSettings);

        world.Frames(2);
        Assert.Equal(["written 1", "written 2"], journal);
        world.Engine.Shutdown();
        // The last entry shows that shutdown removes the components first and flushes afterwards;
        // the other order would lose the 100.
        Assert.Equal(["written 1", "written 2", "written 100"], journal);
    }

    [Theory]
    [InlineData("a system")]
    [InlineData("the input")]
    [InlineData("the settings")]
    public void What_joins_during_a_phase_takes_part_from_the_next_one_and_the_phase_runs_each_system_once(string joining)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        var early = new Early();
        var asker = engine.AddSystem(new Asker(e =>
        {
            switch (joining)
            {
                case "a system": e.AddSystem(early); break;
                case "the input": e.Input.SetKey(Key.W, true); break;
                default: e.Settings.SetInt("Km", 1); break;
            }
        }));

        engine.RunFrame(1f / 60f);
        // One input call for the asker and none for the newcomer: the phase finished with the
        // systems it started with.
        Assert.Equal(1, asker.Inputs);
        Assert.Equal(0, early.Inputs);
        engine.RunFrame(1f / 60f);
        Assert.Equal(2, asker.Inputs);
        if (joining == "a system") Assert.Equal(1, early.Inputs);
        // The key set while the input was joining must still read as held after the second frame.
        if (joining == "the input") Assert.True(engine.Input.GetKey(Key.W));
        if (joining == "the settings") Assert.Equal(1, engine.Settings.GetInt("Km"));
    }
}
