/*
 * Makes a simple wooded landscape with a camera, a line naming the destination and a button back
 * to the menu. Build is an iterator: each stretch of work runs only when the caller asks for the
 * next value, and the values climb from 0.2 to 1 as progress. The scene is complete only when the
 * sequence has been run to its end, because the camera and the button come last.
 */
using System.Numerics;
using SopirNusantara.Content.Menu;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Scenes;

/// <summary>
/// A small stand-in for the drivable world until it is built: ground, sky, the chosen destination in words and
/// a way back to the menu. Built over several frames so the menu's loading bar has something real to show.
/// </summary>
public static class GamePlayPlaceholderScene
{
    public const string Name = SceneNames.GamePlay;

    public static IEnumerable<float> Build(Scene scene)
    {
        scene.CreateObject("Langit").AddComponent<TimeOfDaySky>().ClockRate = 0f;
        yield return 0.2f;
        SceneObject ground = scene.CreateObject("Tanah");
        ground.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Plane(400f, 400f, 8, 40f);
        ground.AddComponent<Renderer>().SharedMaterial = new Material("rumput") { Color = new Vector4(0.35f, 0.6f, 0.3f, 1f) };
        yield return 0.3f;
        // Trees planted a few at a time, so the loading bar moves as the world is made.
        Mesh trunk = MeshBuilder.Cylinder(0.25f, 3f, 8);
        Mesh crown = MeshBuilder.Sphere(1.6f, 6, 8);
        var bark = new Material("kayu") { Color = new Vector4(0.4f, 0.26f, 0.15f, 1f) };
        var leaves = new Material("daun") { Color = new Vector4(0.16f, 0.45f, 0.18f, 1f) };
        // The fixed argument gives the same row of draws, and so the same wood, on each build.
        var random = new GameRandom(7);
        const int batches = 40;
        for (int b = 0; b < batches; b++)
        {
            for (int i = 0; i < 15; i++)
            {
                var at = new Vector3(random.Range(-180f, 180f), 0f, random.Range(-60f, 190f));
                // Drops trees less than 8 either side of the centre line and nearer than z = 60:
                // (5, 30) is skipped, (5, 100) stays. The total is therefore at most 600.
                if (MathF.Abs(at.X) < 8f && at.Z < 60f) continue; // keep the view open
                SceneObject tree = scene.CreateObject("Pohon");
                tree.Position = at + new Vector3(0f, 1.5f, 0f);
                tree.AddComponent<MeshFilter>().SharedMesh = trunk;
                tree.AddComponent<Renderer>().SharedMaterial = bark;
                SceneObject top = tree.AddChild("Daun");
                // The crown's centre is 1.5 + 2.4 = 3.9 above the ground. With a radius of 1.6 it
                // reaches down to 2.3 and covers the trunk's top at 3.
                top.LocalPosition = new Vector3(0f, 2.4f, 0f);
                top.AddComponent<MeshFilter>().SharedMesh = crown;
                top.AddComponent<Renderer>().SharedMaterial = leaves;
            }
            // Multiplying by 0.3f first keeps the division in floating point. It runs from 0.3075
            // after the first batch to 0.6 after the last.
            yield return 0.3f + 0.3f * (b + 1) / batches;
        }
        SceneObject eye = scene.CreateObject("Kamera");
        eye.Position = new Vector3(0f, 3f, -10f);
        eye.LookAt(new Vector3(0f, 1f, 20f));
        eye.AddComponent<Camera>().IsMain = true;
        yield return 0.6f;

        int town = SettingValues.ReadKota(scene.Engine.Settings.GetText(SettingKeys.Kota));
        // A negative index means that the stored setting names no known town, so it must not reach
        // the list.
        string where = town >= 0 ? Destinations.All[town].Name : "tujuan tak dikenal";
        UiCanvas canvas = UiBuilder.Canvas(scene, "Kanvas");
        UiBuilder.Text(UiBuilder.Element(canvas.Owner, "Tujuan", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1600f, 120f)),
            "Perjalanan ke " + where, 72f, TextAlign.Center, new Vector4(1f, 0.85f, 0.3f, 1f));
        SceneObject back = scene.CreateObject("KeMenu");
        PlaceholderBack controller = back.AddComponent<PlaceholderBack>();
        UiButton backButton = UiBuilder.Button(UiBuilder.Element(canvas.Owner, "KembaliKemenu", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(420f, 100f)),
            "Kembali ke Menu", UiBuilder.Rgba(28, 140, 84));
        // The call is made by name on this object, so the component holding the method has to sit
        // on it; nameof makes a rename show up at compile time.
        backButton.OnClickCall(back, nameof(PlaceholderBack.KembaliKemenu));
        backButton.Shortcut = Key.Escape;
        backButton.HelpText = "Kembali ke menu";
        _ = controller;
        yield return 1f;
    }
}
