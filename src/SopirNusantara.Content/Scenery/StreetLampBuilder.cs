using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;

namespace SopirNusantara.Content.Scenery;

/// <summary>
/// Street lamps: a grey pole with an arm over the road and a lamp head whose light (a warm spot shining down, with
/// its glowing lens) is lit from evening to morning by the sky's clock. Meshes and materials are shared by every
/// lamp. <see cref="Place"/> puts one lamp anywhere.
/// </summary>
public static class StreetLampBuilder
{
    public const float PoleHeight = 7.5f, ArmLength = 2.2f;

    private static readonly Mesh PoleMesh = MeshBuilder.Cylinder(0.09f, PoleHeight, 8, null, "tiang-lampu");
    private static readonly Mesh ArmMesh = MeshBuilder.Box(new Vector3(0.08f, 0.08f, ArmLength), null, "lengan-lampu");
    private static readonly Mesh HeadMesh = MeshBuilder.Box(new Vector3(0.34f, 0.14f, 0.6f), null, "kepala-lampu");
    private static readonly Mesh LensMesh = MeshBuilder.Box(new Vector3(0.28f, 0.03f, 0.5f), null, "kaca-lampu");
    private static readonly Material PoleMaterial = new("tiang-lampu") { Color = new Vector4(0.5f, 0.52f, 0.54f, 1f) };
    private static readonly Material LensOff = new("kaca-lampu-mati") { Color = new Vector4(0.6f, 0.6f, 0.56f, 1f) };
    private static readonly Material LensOn = new("kaca-lampu-nyala", Shader.Emissive) { Color = new Vector4(1f, 0.85f, 0.55f, 1f), Emission = new Vector3(2.4f, 1.9f, 1.1f) };

    /// <summary>The colour and reach of a street lamp's pool of light.</summary>
    public static readonly Vector3 LightColour = new(1f, 0.8f, 0.5f);
    public const float LightRange = 18f, LightIntensity = 2.6f, LightAngle = 120f;

    /// <summary>A lamp standing at foot, its arm reaching towards over (horizontal), lit by <see cref="LampuKota"/>.</summary>
    public static SceneObject Place(SceneObject parent, Vector3 foot, Vector3 over)
    {
        SceneObject lamp = parent.AddChild("LampuKota");
        lamp.Position = foot;
        Vector3 dir = Vector3.Normalize(new Vector3(over.X, 0f, over.Z));
        lamp.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        SceneParts.Drawn(lamp, "Tiang", PoleMesh, PoleMaterial, new Vector3(0f, PoleHeight / 2f, 0f));
        // Solid, so a bus that leaves the road stops at the pole.
        SceneParts.SolidPost(lamp, Vector3.Zero, 0.15f, PoleHeight);
        SceneParts.Drawn(lamp, "Lengan", ArmMesh, PoleMaterial, new Vector3(0f, PoleHeight - 0.05f, ArmLength / 2f));
        SceneParts.Drawn(lamp, "Kepala", HeadMesh, PoleMaterial, new Vector3(0f, PoleHeight - 0.1f, ArmLength));
        SceneParts.Drawn(lamp, "Kaca", LensMesh, LensOff, new Vector3(0f, PoleHeight - 0.18f, ArmLength));

        // What shows at night: the glowing lens just under the dark one, and the light shining down.
        SceneObject shape = lamp.AddChild("Cahaya");
        SceneParts.Drawn(shape, "KacaNyala", LensMesh, LensOn, new Vector3(0f, PoleHeight - 0.185f, ArmLength));
        SceneObject spot = shape.AddChild("Sorot");
        spot.LocalPosition = new Vector3(0f, PoleHeight - 0.3f, ArmLength);
        spot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        SceneParts.Spot(spot, LightColour, LightIntensity, LightRange, LightAngle);
        shape.SetActive(false);
        lamp.AddComponent<LampuKota>().Shape = shape;
        return lamp;
    }
}
