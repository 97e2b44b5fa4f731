using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Rail;

/// <summary>
/// Shared meshes and materials of the railway, the crossings and the signals: unit shapes sized by each part's
/// scale and one material per look, so every crossing and signal draws from the same few batches.
/// </summary>
internal static class RailParts
{
    public static readonly Mesh Box = MeshBuilder.Box(Vector3.One, name: "kotak rel");
    public static readonly Mesh Tube = MeshBuilder.Cylinder(0.5f, 1f, 10, name: "tabung rel");
    public static readonly Mesh Disc = MeshBuilder.Cylinder(0.5f, 1f, 14, name: "cakram lampu");

    public static readonly Material Steel = Flat("baja", 0.42f, 0.43f, 0.46f);
    public static readonly Material Sleeper = Flat("bantalan", 0.36f, 0.3f, 0.25f);
    public static readonly Material Ballast = Flat("kerikil", 0.5f, 0.47f, 0.43f);
    public static readonly Material PostWhite = Flat("tiang putih", 0.92f, 0.92f, 0.9f);
    public static readonly Material Black = Flat("hitam", 0.08f, 0.08f, 0.09f);
    public static readonly Material DarkLens = Flat("kaca gelap", 0.18f, 0.12f, 0.12f);
    public static readonly Material RedGlowDim = Flat("merah palang", 0.8f, 0.1f, 0.1f);
    public static readonly Material RedGlow = Glow("merah nyala", new Vector4(1f, 0.15f, 0.1f, 1f), new Vector3(3.2f, 0.35f, 0.2f));
    public static readonly Material GreenGlow = Glow("hijau nyala", new Vector4(0.2f, 1f, 0.45f, 1f), new Vector3(0.3f, 2.8f, 0.9f));
    public static readonly Material AmberGlow = Glow("kuning nyala", new Vector4(1f, 0.7f, 0.1f, 1f), new Vector3(2.6f, 1.6f, 0.15f));

    public static Material Flat(string name, float r, float g, float b) => new(name) { Color = new Vector4(r, g, b, 1f) };

    public static Material Glow(string name, Vector4 colour, Vector3 emission) => new(name, Shader.Emissive) { Color = colour, Emission = emission };

    /// <summary>A drawn part: a child at a local position, the unit mesh scaled to size.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 size, Vector3? euler = null)
    {
        SceneObject o = SceneParts.Drawn(parent, name, mesh, material, at);
        o.LocalScale = size;
        if (euler is { } e) o.LocalEulerAngles = e;
        return o;
    }

    /// <summary>A small coloured light that only shines at night (the lamp's glowing lens does the work by day).</summary>
    public static void NightGlow(SceneObject lamp, Vector3 colour, float range = 7f, float intensity = 1.6f)
    {
        SceneObject shape = lamp.AddChild("CahayaMalam");
        Light l = shape.AddComponent<Light>();
        l.Kind = LightKind.Point;
        l.Color = colour;
        l.Range = range;
        l.Intensity = intensity;
        shape.SetActive(false);
        lamp.AddComponent<Game.Driving.LampuKota>().Shape = shape;
    }

}
