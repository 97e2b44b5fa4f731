using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;

namespace SopirNusantara.Content.Traffic;

/// <summary>
/// The pools of the sixteen traffic vehicles for one density group: a registry on the group itself, so that only
/// the group the settings switch on ever makes its cars. Motorcycles get pools of their own size, heavy vehicles
/// pools half the size of the cars'.
/// </summary>
public static class TrafficPools
{
    /// <summary>The engine's vehicle templates, made on first use and shared by its density groups.</summary>
    public sealed class Templates
    {
        public Templates()
        {
            All = new SceneObject[TrafficCatalogue.All.Count];
            for (int i = 0; i < All.Length; i++) All[i] = TrafficVehicleBuilder.Build(TrafficCatalogue.All[i], BusWindows);
        }

        public SceneObject[] All { get; }

        /// <summary>The small buses' window material: this engine's own, since the night lights change it.</summary>
        public Material BusWindows { get; } = TrafficVehicleBuilder.NewBusWindows();
    }

    public static RecyclerManager Add(GameEngine engine, SceneObject group, int perLabel, int perMotorcycle)
    {
        SceneObject[] templates = engine.GetShared<Templates>().All;
        var pools = new RecycleBin[templates.Length];
        for (int i = 0; i < pools.Length; i++)
        {
            TrafficVehicleDesign d = TrafficCatalogue.All[i];
            // Half as many of each heavy vehicle: a few trucks among the cars, not convoys of them.
            int max = d.IsTwoWheeler ? perMotorcycle : d.IsHeavy ? (perLabel + 1) / 2 : perLabel;
            pools[i] = new RecycleBin(d.Label, templates[i], max, max);
        }
        return group.AddComponent(new RecyclerManager { Pools = pools });
    }

    /// <summary>The pool labels of the heavy vehicles, which spawn only in the kerb lanes of a multi-lane road.</summary>
    public static string[] HeavyLabels()
    {
        var labels = new List<string>();
        foreach (TrafficVehicleDesign d in TrafficCatalogue.All) if (d.IsHeavy) labels.Add(d.Label);
        return [.. labels];
    }
}
