using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// Places the symbols of one map over its picture each frame it is shown: each symbol's element goes where the
/// map's camera sees its place, and is hidden off the picture (beyond the round edge, for a round map). The bus's own
/// marker turns with its heading where the picture does not. The elements are children of the picture's element,
/// so a turning picture carries them with it. Refers to the camera, the elements and the bus; owns its list.
/// </summary>
public sealed class MapMarkers : Component
{
    /// <summary>The camera whose picture the symbols lie on.</summary>
    public Camera? MapCamera;

    /// <summary>The element that shows the picture; the symbols are its children.</summary>
    public UiRect? Picture;

    /// <summary>A round picture: symbols outside its circle are hidden.</summary>
    public bool Round;

    /// <summary>The bus's marker, turned by the bus's heading; none where the picture turns instead.</summary>
    public UiRect? BusMarker;

    public readonly List<MapSymbol> Symbols = [];

    private SceneObject? _bus;

    /// <summary>Frame step: skipped while the picture is not shown.</summary>
    protected override void OnFrame()
    {
        if (MapCamera == null || Picture == null || !Picture.Owner.ActiveInHierarchy) return;
        Vector2 size = Picture.Size;
        for (int i = 0; i < Symbols.Count; i++) Place(Symbols[i].Element, Symbols[i].Position, size);
        if (BusMarker != null)
        {
            _bus ??= Engine.FindWithTag(Tags.Player);
            if (_bus == null) return;
            Place(BusMarker, _bus.Position, size);
            // Turned clockwise by the heading; UI angles run counter-clockwise.
            BusMarker.Owner.LocalRotation = GameMath.FromEuler(0f, 0f, -_bus.EulerAngles.Y);
        }
    }

    private void Place(UiRect element, Vector3 world, Vector2 size)
    {
        Vector3 v = MapCamera!.WorldToViewportPoint(world);
        var at = new Vector2((v.X - 0.5f) * size.X, (v.Y - 0.5f) * size.Y);
        bool inside = Round
            ? at.LengthSquared() <= size.X * size.X * 0.25f * 0.92f
            : MathF.Abs(at.X) <= size.X * 0.5f && MathF.Abs(at.Y) <= size.Y * 0.5f;
        if (element.Owner.ActiveSelf != inside) element.Owner.SetActive(inside);
        if (inside) element.AnchoredPosition = at;
    }
}
