using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// The driver's view extras: the rear-view mirror (a camera tagged "Spion" looking back from the driver's eye into a
/// picture, mirrored, shown on the mirror glass strip at the top of the screen) and the look-around (a pivot turned
/// by the look buttons, the comma and full-stop keys and the right stick, which turns the driver's view while held).
/// The side mirrors' glass on the bus shows the road behind, from cameras of their own. The camera controller shows
/// and hides the mirrors and the look buttons with the driver's view.
/// </summary>
public static class MirrorAndLooks
{
    public static void Build(Scene scene, GamePlayUi ui, Camera main, CameraController cameras)
    {
        SceneObject spion = scene.CreateObject("KameraSpion");
        spion.Tag = Tags.Spion;
        Camera cam = spion.AddComponent<Camera>();
        cam.FieldOfView = 22f;
        // What is far behind is a few pixels in the glass: a short view keeps the mirror cheap.
        cam.FarClip = 220f;
        cam.Depth = main.Depth - 1f;
        cam.LayerMask = main.LayerMask & ~MapScreens.MapLayers;
        spion.AddComponent<CamInvert>();
        // The mount gives the camera its picture (sized by the graphics level) and the glass shows it.
        SpionMount mount = spion.AddComponent<SpionMount>();

        // The side mirrors on the bus's front corners show the road behind on their glass; under the rear-view
        // mirror's object, so the camera controller switches them with it.
        foreach (string housing in (ReadOnlySpan<string>)["SpionKiri", "SpionKanan"])
        {
            SceneObject side = spion.AddChild("Kamera" + housing);
            Camera sideCam = side.AddComponent<Camera>();
            sideCam.FieldOfView = 30f;
            // A short view: what is further back than a few bus lengths is a pixel or two in the glass.
            sideCam.FarClip = 80f;
            sideCam.Depth = main.Depth - 1f;
            sideCam.LayerMask = cam.LayerMask;
            side.AddComponent<CamInvert>();
            side.AddComponent<SideMirrorMount>().Housing = housing;
        }

        // The glass: a dark frame at the top of the screen under the top menu (below the banner's room), the
        // mirrored road in it; with the driving controls, so the large map covers it.
        UiRect frame = UiBuilder.Element(ui.KontrolTopArea, "KacaSpion", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(452f, 136f));
        UiBuilder.Image(frame, UiBuilder.Rgba(20, 20, 24, 230)).TakesPointers = false;
        UiRect glass = UiBuilder.Element(frame.Owner, "Kaca", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(436f, 120f));
        UiImage glassImage = UiBuilder.Image(glass, Vector4.One);
        glassImage.TakesPointers = false;
        mount.Glass = glassImage;
        cameras.KacaSpion = frame.Owner;

        // The look-around pivot and its controls.
        SceneObject pivot = scene.CreateObject("PandanganSupir");
        pivot.AddComponent<CamRotate>();
        pivot.AddComponent<LookKeys>();
        main.Owner.AddComponent<LookAroundView>().Pivot = pivot;

        UiRect looks = UiBuilder.Element(ui.KontrolSentuh.Owner, "CameraLooks", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, -20f), new Vector2(340f, 84f));
        Look(looks.Owner, "LihatKiri", "‹ Lihat", 0f, pivot, nameof(CamRotate.KeKiri), nameof(CamRotate.NoKiri));
        Look(looks.Owner, "LihatKanan", "Lihat ›", 176f, pivot, nameof(CamRotate.KeKanan), nameof(CamRotate.NoKanan));
        // Hidden until the driver's view shows them: they do nothing in the other views.
        looks.Owner.SetActive(false);
        cameras.CameraLooks = looks.Owner;
        // The keys work in every view of the help, so their line stays with the screen, not the hidden buttons.
        UiRect keys = UiBuilder.Element(ui.Canvas, "TombolLihat", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        keys.Owner.AddComponent(new KeyHelpLine { Shortcut = LookKeys.LeftKey, KeyLabel = ", / .", HelpText = "Lihat kiri / kanan (tahan, kursi sopir)" });
    }

    private static void Look(SceneObject parent, string name, string caption, float x, SceneObject pivot, string press, string release)
    {
        UiRect r = UiBuilder.Element(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(x, 0f), new Vector2(164f, 84f));
        UiButton b = UiBuilder.Button(r, caption, UiBuilder.Rgba(36, 84, 150, 200), null, 30f);
        b.OnPressCall(pivot, press, release);
    }
}
