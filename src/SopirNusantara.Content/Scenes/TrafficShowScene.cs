using System.Numerics;
using SopirNusantara.Content.Traffic;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Scenes;

/// <summary>A test screen of the sixteen traffic vehicles parked in two rows on a yard, for looking them over.</summary>
public static class TrafficShowScene
{
    public const string Name = "LaluLintasUji";

    public static void Build(Scene scene)
    {
        SceneObject sky = scene.CreateObject("Langit");
        sky.AddComponent<TimeOfDaySky>().SetTime(2026, 200, 9, 30, 0);
        SceneObject yard = scene.CreateObject("Halaman");
        yard.Position = new Vector3(0f, -0.1f, 0f);
        yard.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(120f, 0.2f, 60f));
        yard.AddComponent<Renderer>().SharedMaterial = new Material("halaman") { Color = new Vector4(0.55f, 0.56f, 0.58f, 1f) };
        yard.AddComponent<BlockCollider>().Size = new Vector3(120f, 0.2f, 60f);
        float x = -28f;
        for (int i = 0; i < TrafficCatalogue.All.Count; i++)
        {
            TrafficVehicleDesign d = TrafficCatalogue.All[i];
            bool back = i >= 8;
            if (i == 8) x = -28f;
            SceneObject v = TrafficVehicleBuilder.Build(d);
            v.LocalPosition = new Vector3(x + d.Width / 2f, 0.05f, back ? 6f : -6f);
            // Front row turned three-quarters to the camera, back row nearly side on.
            v.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (back ? -110f : -150f) * GameMath.Deg2Rad);
            scene.Add(v);
            x += MathF.Max(d.Width, 2f) + (d.Length > 6f ? 4.5f : 2.5f);
        }
        SceneObject eye = scene.CreateObject("Kamera");
        // Close on the back row's end: the two motorcycles and the truck with its trailer.
        eye.Position = new Vector3(8f, 6f, -8f);
        eye.LookAt(new Vector3(15f, 1f, 6f));
        Camera cam = eye.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FarClip = 500f;
    }
}
