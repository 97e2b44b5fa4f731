using System.Numerics;
using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// The gameplay screen's controls, in Indonesian: top menu, hide switch, the driving panel (steering wheel or
/// steering buttons, pedals, handbrake, forward/reverse indicator, speedometer), the finish panel, the large map
/// and minimap placeholders and the full-screen fade. Only builds; the scene binds them to the game's operations.
/// Layout (1920×1080 canvas units): hide switch and minimap top-left, top menu top-centre, wheel or steering
/// buttons bottom-left, speedometer bottom-centre, handbrake, brake and throttle bottom-right in a row, the
/// forward/reverse indicator above the brake, the stop and depot actions stacked left of the right edge. The right
/// edge above the throttle (x 1740–1890, y 350–1050) is kept free for a column of accessory buttons.
/// </summary>
public sealed class GamePlayUi
{
    private static readonly Vector4 Panel = UiBuilder.Rgba(14, 22, 36, 210);
    private static readonly Vector4 Face = UiBuilder.Rgba(36, 84, 150, 230);
    private static readonly Vector4 Pedal = UiBuilder.Rgba(60, 64, 76, 230);
    private static readonly Vector4 Gold = UiBuilder.Rgba(250, 200, 60);
    private static readonly Vector4 Opaque = UiBuilder.Rgba(14, 22, 36, 250);

    public required SceneObject Canvas { get; init; }

    /// <summary>The area below the advert banner; what hangs from the top of the screen goes in it.</summary>
    public required SceneObject TopArea { get; init; }

    /// <summary>The same area on the control panel: what hangs from the top and hides with the controls goes in it.</summary>
    public required SceneObject KontrolTopArea { get; init; }
    public required SceneObject PanelTopMenu { get; init; }
    public required UiButton ButtonMenu { get; init; }
    public required UiButton ButtonKamera { get; init; }
    public required UiButton ButtonPeta { get; init; }
    public required UiButton ButtonSembunyi { get; init; }
    public required UiGroup PanelSembunyi { get; init; }
    public required SceneObject PanelKontrol { get; init; }

    /// <summary>The controls only a pointer works (wheel, steering buttons, pedals, horns, D/R): the compact layout folds them.</summary>
    public required UiGroup KontrolSentuh { get; init; }
    public required UiRect SpeedBox { get; init; }
    public required SceneObject KontrolSetirKiri { get; init; }
    public required UiImage Wheel { get; init; }
    public required SceneObject KontrolTombol { get; init; }
    public required SceneObject ReverseDisplay { get; init; }
    public required UiImage ReverseIndicator { get; init; }
    public required Texture ReverseD { get; init; }
    public required Texture ReverseR { get; init; }
    public required Texture ReverseN { get; init; }
    public required SceneObject Maju { get; init; }
    public required SceneObject Mundur { get; init; }
    public required SceneObject Netral { get; init; }
    public required UiText Speed { get; init; }
    public required SceneObject PanelFinish { get; init; }
    public required UiText FinishText { get; init; }
    public required UiText FinishRating { get; init; }
    public required UiButton FinishBack { get; init; }
    public required SceneObject PanelMap { get; init; }
    public required SceneObject PanelFailed { get; init; }
    public required UiButton MapClose { get; init; }
    public required SceneObject Minimap { get; init; }
    public required UiImage ScreenFade { get; init; }
    public required SceneObject[] ActionButtons { get; init; }
    public required AccessoryButtons Accessories { get; init; }

    public static GamePlayUi Build(Scene scene)
    {
        UiCanvas canvas = UiBuilder.Canvas(scene, "KanvasMain");
        SceneObject c = canvas.Owner;
        var topLeft = new Vector2(0f, 1f);
        var topRight = Vector2.One;
        var bottomRight = new Vector2(1f, 0f);

        UiButton hide = UiBuilder.Button(UiBuilder.Element(c, "Sembunyi", topLeft, topLeft, new Vector2(24f, -24f), new Vector2(200f, 80f)), "Sembunyi", Face, null, 30f);
        hide.HelpText = "Sembunyikan atau tampilkan kontrol";
        hide.Shortcut = Key.H;

        // Top menu.
        UiRect top = UiBuilder.Element(c, "PanelTopMenu", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(720f, 96f));
        UiBuilder.Image(top, Panel);
        UiButton menu = Small(top.Owner, "TombolMenu", "Menu", 0, Key.Escape, "Kembali ke menu");
        UiButton camera = Small(top.Owner, "TombolKamera", "Kamera", 1, Key.None, "Ganti kamera (C)");
        UiButton map = Small(top.Owner, "TombolPeta", "Peta", 2, Key.M, "Peta besar");

        // Hidden together by the hide switch.
        UiRect hideable = UiBuilder.Fill(c, "PanelSembunyi");
        UiGroup group = hideable.Owner.AddComponent(new UiGroup { Alpha = 1f });
        UiRect kontrol = UiBuilder.Fill(hideable.Owner, "PanelKontrol");
        DrivingKeys(c);
        UiRect touchRect = UiBuilder.Fill(kontrol.Owner, "KontrolSentuh");
        UiGroup touch = touchRect.Owner.AddComponent(new UiGroup { Alpha = 1f, ShortcutsWhenHidden = true });
        SceneObject t = touchRect.Owner;

        // The wheel panel: the wheel bottom-left, turned by dragging.
        UiRect wheelPanel = UiBuilder.Fill(t, "KontrolSetirKiri");
        UiRect wheelRect = UiBuilder.Element(wheelPanel.Owner, "Setir", Vector2.Zero, UiBuilder.Center, new Vector2(270f, 270f), new Vector2(400f, 400f));
        UiImage wheel = UiBuilder.Image(wheelRect, Vector4.One, WheelPicture());
        wheelRect.Owner.Tag = Tags.Setir;
        wheelRect.Owner.AddComponent(new UiGroup { Alpha = 0.5f });
        wheelRect.Owner.AddComponent<UiPointerEvents>();

        // The buttons panel: steering buttons bottom-left.
        UiRect buttons = UiBuilder.Fill(t, "KontrolTombol");
        Hold(buttons.Owner, "TombolKiri", "‹", Vector2.Zero, new Vector2(60f, 60f), DrivingAxes.Steering, -1f);
        Hold(buttons.Owner, "TombolKanan", "›", Vector2.Zero, new Vector2(280f, 60f), DrivingAxes.Steering, 1f);

        // Handbrake, brake and throttle in a row bottom-right, clear of the speedometer in the middle.
        Hold(t, "Gas", "GAS", bottomRight, new Vector2(-40f, 40f), DrivingAxes.Pedal, 1f, new Vector2(180f, 280f));
        Hold(t, "Rem", "REM", bottomRight, new Vector2(-240f, 40f), DrivingAxes.Pedal, -1f);
        Hold(t, "RemTangan", "P", bottomRight, new Vector2(-440f, 40f), DrivingAxes.Handbrake, 1f);

        // The forward/reverse indicator above the brake (a display: the pedals choose the direction), the speedometer.
        Texture d = Letter("D", 0x2ECC71), r = Letter("R", 0xE74C3C), n = Letter("N", 0xF1C40F);
        UiRect rev = UiBuilder.Element(t, "MajuMundur", bottomRight, bottomRight, new Vector2(-260f, 330f), new Vector2(140f, 140f));
        UiImage indicator = UiBuilder.Image(rev, Vector4.One, d);
        indicator.TakesPointers = false;
        SceneObject maju = UiBuilder.Text(UiBuilder.Element(rev.Owner, "Maju", new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(200f, 40f)), "Maju", 28f).Owner;
        SceneObject mundur = UiBuilder.Text(UiBuilder.Element(rev.Owner, "Mundur", new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(200f, 40f)), "Mundur", 28f).Owner;
        mundur.SetActive(false);
        SceneObject netral = UiBuilder.Text(UiBuilder.Element(rev.Owner, "Netral", new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(200f, 40f)), "Netral", 28f).Owner;
        netral.SetActive(false);
        // Above the advert banner, which takes the middle of the bottom edge, and clear of the pedals.
        UiRect speedBox = UiBuilder.Element(kontrol.Owner, "Spidometer", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-130f, 110f), new Vector2(460f, 90f));
        UiBuilder.Image(speedBox, Panel);
        UiText speed = UiBuilder.Text(UiBuilder.Fill(speedBox.Owner, "Teks"), "0 km/j", 48f, TextAlign.Center, Gold);

        // Lamp, indicator, strobe, wiper and hatch buttons down the right edge.
        AccessoryButtons accessories = AccessoryButtons.Build(kontrol.Owner);

        // Action buttons of the stops, depots and ferry; shown by the game when the bus is in their zones. The
        // ferry's two take the places of the stop's and the depot's (a landing has neither): stacked four high
        // above the pedals, they reached up into the route guide.
        string[] actionNames = ["ButtonBukaPintu", "ButtonPickup", "ButtonPintuKapal", "ButtonKapal"];
        string[] actionCaptions = ["Buka Pintu", "Muat Barang", "Buka Pintu Kapal", "Kapal Jalan"];
        var actions = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            UiRect a = UiBuilder.Element(kontrol.Owner, actionNames[i], bottomRight, bottomRight, new Vector2(-220f, 540f + i % 2 * 105f), new Vector2(340f, 90f));
            UiBuilder.Button(a, actionCaptions[i], UiBuilder.Rgba(28, 140, 84), null, 32f);
            a.Owner.SetActive(false);
            actions[i] = a.Owner;
        }

        // Minimap placeholder top-left under the hide switch; on the control panel, so the large map hides it.
        UiRect mini = UiBuilder.Element(kontrol.Owner, "Minimap", topLeft, topLeft, new Vector2(24f, -128f), new Vector2(300f, 300f));
        UiBuilder.Image(mini, UiBuilder.Rgba(20, 40, 30, 200)).TakesPointers = false;
        UiBuilder.Text(UiBuilder.Fill(mini.Owner, "Teks"), "Peta mini", 30f);
        SceneObject topArea = BannerRoom.Make(c, hide.Owner, top.Owner);
        SceneObject kontrolTop = BannerRoom.Below(kontrol.Owner, mini.Owner);

        // Finish panel.
        // Opaque, so the finish banner in the world does not show through.
        UiRect finish = UiBuilder.Element(c, "PanelFinish", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(1100f, 520f));
        UiBuilder.Image(finish, Opaque);
        UiText finishText = UiBuilder.Text(UiBuilder.Element(finish.Owner, "Teks", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1000f, 260f)),
            FinishMessage("tujuan"), 56f, TextAlign.Center, Gold);
        // The drive's rating, between the message and the button; filled in by the trip report at the finish.
        UiText rating = UiBuilder.Text(UiBuilder.Element(finish.Owner, "Penilaian", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 172f), new Vector2(1000f, 52f)),
            "", 40f, TextAlign.Center);
        UiButton back = UiBuilder.Button(UiBuilder.Element(finish.Owner, "KembaliKemenu", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(460f, 110f)),
            "Kembali ke Menu", UiBuilder.Rgba(28, 140, 84), null, 40f);
        back.Shortcut = Key.Enter;
        back.HelpText = "Kembali ke menu";
        finish.Owner.SetActive(false);

        // Large map placeholder: clear of the hide switch on the left, its title clear of its close button.
        UiRect bigMap = UiBuilder.Element(c, "PanelMap", UiBuilder.Center, UiBuilder.Center, new Vector2(110f, -20f), new Vector2(1580f, 900f));
        UiBuilder.Image(bigMap, UiBuilder.Rgba(20, 40, 30, 250));
        UiBuilder.Text(UiBuilder.Element(bigMap.Owner, "Judul", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(700f, 80f)), "Peta", 56f, TextAlign.Center, Gold);
        UiButton close = UiBuilder.Button(UiBuilder.Element(bigMap.Owner, "TutupMap", Vector2.One, Vector2.One, new Vector2(-30f, -30f), new Vector2(220f, 80f)), "Tutup", Face, null, 34f);
        close.Shortcut = Key.M;
        close.HelpText = "Tutup peta";
        bigMap.Owner.SetActive(false);

        SceneObject failed = FailurePanel.Build(c);

        // The fade covers everything and must never catch a pointer.
        UiImage fade = UiBuilder.Image(UiBuilder.Fill(c, "ScreenFade"), new Vector4(0f, 0f, 0f, 0f));
        fade.TakesPointers = false;

        return new GamePlayUi
        {
            Canvas = c, TopArea = topArea, KontrolTopArea = kontrolTop, PanelTopMenu = top.Owner, ButtonMenu = menu, ButtonKamera = camera, ButtonPeta = map, ButtonSembunyi = hide,
            PanelSembunyi = group, PanelKontrol = kontrol.Owner, KontrolSentuh = touch, SpeedBox = speedBox, KontrolSetirKiri = wheelPanel.Owner, Wheel = wheel, KontrolTombol = buttons.Owner,
            ReverseDisplay = rev.Owner, ReverseIndicator = indicator, ReverseD = d, ReverseR = r, ReverseN = n, Maju = maju, Mundur = mundur, Netral = netral, Speed = speed,
            PanelFinish = finish.Owner, FinishText = finishText, FinishRating = rating, FinishBack = back, PanelMap = bigMap.Owner, PanelFailed = failed, MapClose = close, Minimap = mini.Owner,
            ScreenFade = fade, ActionButtons = actions, Accessories = accessories,
        };
    }

    /// <summary>The finish panel's words, the town's name on a line of its own so it is never broken.</summary>
    public static string FinishMessage(string town) => $"Selamat!\nAnda sudah sampai di\n{town}.";

    /// <summary>The driving keys for the F1 help, which lists only what shown controls can do otherwise.</summary>
    private static void DrivingKeys(SceneObject parent)
    {
        SceneObject holder = UiBuilder.Element(parent, "TombolKeyboard", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).Owner;
        (Key Key, string Label, string Help)[] lines =
        [
            (Key.W, "W / ↑", "Gas"),
            (Key.S, "S / ↓", "Rem; saat berhenti: mundur"),
            (Key.A, "A D / ← →", "Belok kiri / kanan"),
            (Key.Space, "Spasi", "Rem tangan"),
            (Key.G, "G", "Persneling D / N / R (manual)"),
            (Key.C, "C", "Ganti kamera"),
            (Key.R, "R", "Kembali ke jalan"),
            (Key.F11, "F11", "Layar penuh"),
            (Key.F12, "F12", "Simpan gambar layar"),
        ];
        foreach (var (key, label, help) in lines) holder.AddComponent(new KeyHelpLine { Shortcut = key, KeyLabel = label, HelpText = help });
    }

    private static UiButton Small(SceneObject parent, string name, string caption, int slot, Key key, string help)
    {
        UiButton b = UiBuilder.Button(UiBuilder.Element(parent, name, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f + slot * 235f, 0f), new Vector2(220f, 72f)),
            caption, Face, null, 32f);
        b.Shortcut = key;
        b.HelpText = help;
        return b;
    }

    private static void Hold(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 at, string axis, float value, Vector2? size = null)
    {
        UiRect r = UiBuilder.Element(parent, name, anchor, anchor, at, size ?? new Vector2(180f, 200f));
        UiBuilder.Image(r, Pedal);
        UiHoldControl h = r.Owner.AddComponent<UiHoldControl>();
        h.Axis = axis;
        h.Value = value;
        UiBuilder.Text(UiBuilder.Fill(r.Owner, "Label"), caption, 48f);
    }

    /// <summary>A steering wheel seen from the driver's seat: rim, three spokes, hub and a red mark at the top.</summary>
    private static Texture WheelPicture()
    {
        const int size = 256;
        var t = new Texture(size, size, null, "setir");
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dx, -dy) * GameMath.Rad2Deg; // 0 at the top, clockwise
                bool rim = r > 100f && r < 126f;
                bool hub = r < 30f;
                bool spoke = r < 104f && (MathF.Abs(dx) < 9f && dy > 0f || MathF.Abs(dy) < 9f);
                bool mark = rim && MathF.Abs(a) < 6f;
                if (mark) t.SetPixel(x, y, 220, 40, 40);
                else if (rim || hub || spoke) t.SetPixel(x, y, 30, 30, 34);
                else t.SetPixel(x, y, 0, 0, 0, 0);
            }
        }
        return t;
    }

    private static Texture Letter(string letter, uint rgb)
    {
        var t = new Texture(64, 64, null, "gigi " + letter);
        var p = new Painter(t);
        p.Fill(0x1B2230);
        p.Rect(3, 3, 58, 58, 0x263040);
        p.TextCentred(letter, 32, 11, 50, 6, rgb);
        return t;
    }
}
