using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// The buses' materials for one run of the game: made once and shared by the garage's display models and the
/// drivable buses, so a picture put on a bus in the garage is what the bus wears on the road.
/// </summary>
public sealed class BusFleet : EngineSystem
{
    private BusMaterials[]? _materials;

    public IReadOnlyList<BusDesign> Buses => BusCatalogue.All;

    public BusMaterials MaterialsOf(int index)
    {
        _materials ??= BuildAll();
        return _materials[index];
    }

    private static BusMaterials[] BuildAll()
    {
        var all = new BusMaterials[BusCatalogue.All.Count];
        for (int i = 0; i < all.Length; i++) all[i] = BusMaterials.For(BusCatalogue.All[i]);
        return all;
    }
}
