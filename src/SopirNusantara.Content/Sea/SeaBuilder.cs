using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Sea;

/// <summary>
/// The sea over a stretch of water: a turquoise surface to draw, and under it the sea zones — each a
/// <see cref="SensorLaut"/> that ends the drive when the player's bus falls in, and holds what falls in with
/// <see cref="SeaDrag"/>. The zones start a little below the surface, so a bus that only wets its tyres at the
/// water's edge drives on. Ferry decks and landings are left out by giving the sea only the areas around them.
/// </summary>
public static class SeaBuilder
{
    /// <summary>How far below the surface a body must reach before it counts as fallen in.</summary>
    public const float ZoneBelowSurface = 0.35f;

    public static readonly Material Water = new("air laut") { Color = new Vector4(0.16f, 0.56f, 0.66f, 0.82f) };

    /// <summary>
    /// The sea under parent over the given areas (x and z ranges: min.X..max.X, min.Y..max.Y), with its surface at
    /// waterLevel and its zones reaching down to floor.
    /// </summary>
    public static SceneObject Build(SceneObject parent, ReadOnlySpan<(Vector2 Min, Vector2 Max)> areas, float waterLevel, float floor, SceneObject panelFailed, SceneObject panelKontrol, bool drawSurface = true)
    {
        if (floor >= waterLevel - ZoneBelowSurface) throw new ArgumentException($"the sea floor ({floor}) must lie below the water ({waterLevel})");
        SceneObject sea = parent.AddChild("Laut");
        int n = 0;
        foreach (var (min, max) in areas)
        {
            if (max.X <= min.X || max.Y <= min.Y) throw new ArgumentException($"sea area {n} is empty: {min} to {max}");
            Vector2 size = max - min, mid = (min + max) / 2f;
            if (drawSurface)
            {
                SceneObject surface = sea.AddChild("Permukaan");
                surface.Position = new Vector3(mid.X, waterLevel, mid.Y);
                surface.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Plane(size.X, size.Y, 1, size.X / 20f, null, "laut");
                surface.AddComponent<Renderer>().SharedMaterial = Water;
            }
            float top = waterLevel - ZoneBelowSurface;
            SceneObject zone = sea.AddChild("SensorLaut");
            zone.Position = new Vector3(mid.X, (top + floor) / 2f, mid.Y);
            zone.AddComponent(new BlockCollider { IsTrigger = true, Size = new Vector3(size.X, top - floor, size.Y) });
            SensorLaut sensor = zone.AddComponent<SensorLaut>();
            sensor.PanelFailed = panelFailed;
            sensor.PanelKontrol = panelKontrol;
            zone.AddComponent<SeaDrag>();
            n++;
        }
        return sea;
    }
}
