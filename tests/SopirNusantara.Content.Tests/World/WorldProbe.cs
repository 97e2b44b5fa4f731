/*
 * Prints ground heights at chosen spots of the default world, then its road length and edge count,
 * or every fault when loading throws a WorldFileException. It asserts nothing. The heights come
 * from terrain deserialised straight from the text, so they are printed before the full load can
 * reject the world.
 */
using SopirNusantara.Content.World;

namespace SopirNusantara.Content.Tests.World;

public class WorldProbe
{
    [Fact]
    public void Probe()
    {
        var map = System.Text.Json.JsonSerializer.Deserialize<WorldMap>(WorldFile.DefaultText, new System.Text.Json.JsonSerializerOptions { PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase })!;
        var shape = new TerrainShape(map.Terrain!, 0f);
        // Each entry is a fixed z and the range of x walked along it in 25 m steps.
        foreach (var (z, x0, x1) in new[] { (1950f, 4050f, 4350f), (2050f, 3100f, 3350f), (1152f, 4150f, 4500f), (1728f, 250f, 600f), (1400f, 300f, 700f) })
            for (float x = x0; x <= x1; x += 25f) Console.WriteLine($"PROBE h({x},{z}) = {shape.Height(x, z):0.0}");
        for (float z = 2850f; z <= 3200f; z += 25f) Console.WriteLine($"PROBE h(2957,{z}) = {shape.Height(2957f, z):0.0}");
        try
        {
            WorldLayout w = WorldFile.LoadDefault();
            Console.WriteLine($"PROBE ok: road {w.Graph.RoadLength} m, edges {w.Graph.Edges.Count}");
        }
        catch (WorldFileException e)
        {
            foreach (string f in e.Faults) Console.WriteLine("PROBE " + f);
        }
    }
}
