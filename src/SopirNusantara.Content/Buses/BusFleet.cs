using SopirNusantara.Content.Mods;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// The buses' materials for one run of the game: made once and shared by the garage's display models and the
/// drivable buses, so a picture put on a bus in the garage is what the bus wears on the road. The game's own buses
/// come first, then the mod buses that loaded; a livery mod is the picture its bus wears until the player picks one.
/// </summary>
public sealed class BusFleet : EngineSystem
{
    private BusMaterials[]? _materials;
    private (Texture? Body, Texture? Glass)[]? _own;
    private List<BusDesign>? _buses;

    public IReadOnlyList<BusDesign> Buses => _buses ??= [.. BusCatalogue.All, .. Engine.GetSystem<ModSystem>().Buses];

    public BusMaterials MaterialsOf(int index)
    {
        _materials ??= BuildAll();
        return _materials[index];
    }

    /// <summary>The pictures a bus wears before the player puts one of theirs on: its livery, a mod's or its own.</summary>
    public (Texture? Body, Texture? Glass) OwnPictures(int index)
    {
        _materials ??= BuildAll();
        return _own![index];
    }

    /// <summary>Forgets the list and its materials: the mods changed.</summary>
    public void Reset()
    {
        _buses = null;
        _materials = null;
        _own = null;
    }

    private BusMaterials[] BuildAll()
    {
        IReadOnlyList<BusDesign> buses = Buses;
        ModSystem mods = Engine.GetSystem<ModSystem>();
        var all = new BusMaterials[buses.Count];
        _own = new (Texture?, Texture?)[buses.Count];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = BusMaterials.For(buses[i]);
            foreach (ModReport livery in mods.LiveriesFor(buses[i]))
            {
                if (livery.LiveryBody != null) all[i].Body.MainTexture = livery.LiveryBody;
                if (livery.LiveryGlass != null) all[i].Glass.MainTexture = livery.LiveryGlass;
            }
            _own[i] = (all[i].Body.MainTexture, all[i].Glass.MainTexture);
        }
        return all;
    }
}
