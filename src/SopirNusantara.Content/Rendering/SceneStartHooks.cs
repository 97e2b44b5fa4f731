using SopirNusantara.Engine;
using SopirNusantara.Game.Rendering;

namespace SopirNusantara.Content.Rendering;

/// <summary>
/// The rendering hooks a scene carries: the shader warm-up; in the drive also the sky's clock, the weather's
/// reference and the culling of every terrain tile. Call it after the world is built.
/// </summary>
public static class SceneStartHooks
{
    public static void AddToMenu(Scene scene) => scene.CreateObject("ShaderWarm").AddComponent<ShaderWarm>();

    public static void AddToDrive(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneStartOptions options = scene.Engine.GetShared<SceneStartOptions>();
        if (!options.LeaveOutShaderWarm) scene.CreateObject("ShaderWarm").AddComponent<ShaderWarm>();
        SceneObject? sky = null;
        var tiles = new List<Terrain>();
        scene.Walk(o =>
        {
            if (sky == null && o.GetComponent<TimeOfDaySky>() != null) sky = o;
            if (o.GetComponent<Terrain>() is { } t) tiles.Add(t);
        });
        SceneObject hooks = scene.CreateObject("WaktuLangit");
        hooks.AddComponent<SkySystemTime>();
        hooks.AddComponent<Cuaca>().Kucing = sky;
        if (options.LeaveOutTerrainCulling) return;
        foreach (Terrain t in tiles)
        {
            // A layer that only carries trees over a tile draws no ground: culling would switch a ground on for it.
            if (!t.DrawHeightField || t.GetComponent<TerrainCullingSystem>() != null) continue;
            // Out of sight, a tile's trees are not drawn either.
            t.Owner.AddComponent<TerrainCullingSystem>().disableTrees = true;
        }
    }
}
