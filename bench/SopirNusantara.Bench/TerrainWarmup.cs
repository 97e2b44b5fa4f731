using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// Builds every ground tile's meshes at each detail the way the window's renderer does when a scene starts. Headless,
/// nothing else asks for them before the culling does, so without this a headless drive builds them one tile at a
/// time as the bus reaches new ground and its bytes per frame measure that, not what a player's frame allocates.
/// </summary>
public static class TerrainWarmup
{
    public static void Run(GameEngine engine)
    {
        IReadOnlyList<Terrain> terrains = engine.GetSystem<RenderSystem>().Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            Terrain t = terrains[i];
            if (!t.DrawHeightField) continue;
            _ = t.HeightMesh;
            foreach (int step in (ReadOnlySpan<int>)[2, 4, 8]) _ = t.HeightMeshAtStep(step);
        }
    }
}
