using SopirNusantara.Engine;
using SopirNusantara.Game.Rendering;

namespace SopirNusantara.Content.Rendering;

/// <summary>
/// The rendering hooks a scene carries: the shader warm-up; in the drive also the sky's clock and the weather's
/// reference (call it after the world is built); and the culling of a terrain tile, which a world's builder asks for
/// where it builds the tile (<see cref="CullTile"/>).
/// </summary>
/// <remarks>
/// Terrain has one culling path. Every view (the main camera, mirror, maps, the sun's shadows) draws only the tiles
/// in its frustum, in the render system. On top of that, each ground tile carries a <see cref="TerrainCullingSystem"/>
/// that switches its ground and trees off while the main camera cannot see it; those switches hold for the main
/// camera alone. A layer that only carries trees over a tile gets no culling of its own.
/// </remarks>
public static class SceneStartHooks
{
    public static void AddToMenu(Scene scene) => scene.CreateObject("ShaderWarm").AddComponent<ShaderWarm>();

    public static void AddToDrive(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneStartOptions options = scene.Engine.GetShared<SceneStartOptions>();
        if (!options.LeaveOutShaderWarm) scene.CreateObject("ShaderWarm").AddComponent<ShaderWarm>();
        SceneObject? sky = null;
        scene.Walk(o =>
        {
            if (sky == null && o.GetComponent<TimeOfDaySky>() != null) sky = o;
        });
        SceneObject hooks = scene.CreateObject("WaktuLangit");
        hooks.AddComponent<SkySystemTime>();
        hooks.AddComponent<Cuaca>().Kucing = sky;
    }

    /// <summary>
    /// Culls a ground tile for the main camera, its trees with it (unless the engine's scene-start options leave
    /// culling out). Not for a layer that only carries trees: culling would switch a ground on for it.
    /// </summary>
    public static void CullTile(Terrain tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.Engine.GetShared<SceneStartOptions>().LeaveOutTerrainCulling) return;
        tile.Owner.AddComponent<TerrainCullingSystem>().disableTrees = true;
    }
}
