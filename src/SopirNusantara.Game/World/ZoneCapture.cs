using SopirNusantara.Engine;

namespace SopirNusantara.Game.World;

/// <summary>
/// What a sensor captures of a zone: its parent, the zone itself and the object the action works on (the parent's
/// second child, or the parent itself for the ferry deck). A zone without that arrangement is a scene error.
/// </summary>
internal static class ZoneCapture
{
    public static void Capture(SceneObject zone, bool parentIsTarget, out SceneObject parent, out SceneObject tanda, out SceneObject barang)
    {
        parent = zone.Parent ?? throw new InvalidOperationException($"zone '{zone.Path}' has no parent");
        tanda = zone;
        barang = parentIsTarget ? parent : parent.GetChild(1);
    }
}
