/*
 * Lays out a canvas of sample controls in one pass and then leaves small private components to
 * keep it alive. Build creates the canvas, adds Status to it first, and hands that one object to
 * the button callbacks; the text and picture Status writes to are filled in as their controls are
 * made. Held controls feed virtual axes, which Status reads back each frame into the readout.
 * WheelTurner gets pointer events wired in Build and only rotates its own picture, while
 * DebugButtons registers itself with the UI system's debug panel. The textures are computed pixel
 * by pixel, so the screen needs no picture files for them.
 */
using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Scenes;

/// <summary>
/// A test screen with every kind of UI control: texts, buttons with shortcuts, a progress bar, a round gauge, a
/// faded group, a steering wheel turned by dragging, pedals and steering buttons holding axes, a picture fitted by
/// its proportions, debug buttons, and a button that opens the photo picker. Run with --scene UjiAntarmuka.
/// </summary>
public static class UiTestScene
{
    public const string Name = "UjiAntarmuka";

    private static readonly Vector4 Face = UiBuilder.Rgba(40, 92, 160);
    private static readonly Vector4 Panel = UiBuilder.Rgba(22, 30, 44, 235);
    private static readonly Vector4 Gold = UiBuilder.Rgba(250, 200, 60);

    public static void Build(Scene scene)
    {
        UiCanvas canvas = UiBuilder.Canvas(scene, "Kanvas");
        SceneObject c = canvas.Owner;
        // Added before the controls because the callbacks below capture it. Its Photo, Readout and
        // Message are still null here and are set further down as those controls come into being.
        Status status = c.AddComponent<Status>();
        c.AddComponent<DebugButtons>();
        UiBuilder.Image(UiBuilder.Fill(c, "Latar"), UiBuilder.Rgba(52, 70, 92), Gradient());

        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        UiBuilder.Text(UiBuilder.Element(c, "Judul", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1200f, 80f)),
            "Uji Antarmuka — Sopir Nusantara", 64f, TextAlign.Center, Gold);

        // Menu buttons with keyboard shortcuts.
        UiRect menu = UiBuilder.Element(c, "Menu", topLeft, topLeft, new Vector2(40f, -130f), new Vector2(520f, 560f));
        UiBuilder.Image(menu, Panel);
        string[] captions = ["Mulai Perjalanan", "Pengaturan", "Garasi Bus", "Keluar"];
        // Paired with captions by index, so the two arrays must stay the same length and in the
        // same order.
        Key[] keys = [Key.Enter, Key.P, Key.G, Key.Q];
        for (int i = 0; i < captions.Length; i++)
        {
            // Each button is 90 high on a step of 110, leaving gaps of 20. The fourth starts at
            // -360 and ends at -450, just above the picker button, whose top is 90 up from the
            // bottom of the 560 high menu, at -470.
            UiRect r = UiBuilder.Element(menu.Owner, "Tombol" + i, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f - i * 110f), new Vector2(440f, 90f));
            // A fresh local for each pass, so every callback keeps its own caption. A lambda
            // reading captions[i] would see the shared i after the loop, when it is 4 and out of
            // range.
            string caption = captions[i];
            UiButton b = UiBuilder.Button(r, caption, Face, () => status.Say("Ditekan: " + caption));
            b.Shortcut = keys[i];
            b.HelpText = caption;
        }
        UiRect pick = UiBuilder.Element(menu.Owner, "TombolGambar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(440f, 60f));
        UiButton pickButton = UiBuilder.Button(pick, "Pilih Gambar Bus…", UiBuilder.Rgba(30, 130, 90), status.OpenPicker, 30f);
        pickButton.Shortcut = Key.F2;
        pickButton.HelpText = "Pilih gambar untuk badan bus";

        // Text with wrapping and the Latin letters beyond plain ASCII.
        UiRect info = UiBuilder.Element(c, "Keterangan", topLeft, topLeft, new Vector2(600f, -130f), new Vector2(760f, 260f));
        UiBuilder.Image(info, Panel);
        UiText paragraph = UiBuilder.Text(UiBuilder.Fill(info.Owner, "Isi", 20f),
            "Selamat datang, Sopir! Rute hari ini: Surabaya → Denpasar, lewat Banyuwangi dan kapal feri Ketapang–Gilimanuk. " +
            "Jangan lupa: “Utamakan keselamatan penumpang.” Café Rasa Nusantara buka 24 jam • Ñandú çà ÿ €",
            30f, TextAlign.TopLeft);
        paragraph.Wrap = true;

        // A progress bar at half and a round gauge at three quarters.
        UiRect bar = UiBuilder.Element(c, "BilahMuat", topLeft, topLeft, new Vector2(600f, -420f), new Vector2(760f, 50f));
        UiBuilder.Image(bar, UiBuilder.Rgba(20, 20, 24));
        UiImage fill = UiBuilder.Image(UiBuilder.Fill(bar.Owner, "Isi", 4f), UiBuilder.Rgba(60, 200, 90));
        fill.Fill = ImageFill.Horizontal;
        // The amount is set once and the "50%" below is fixed text, so the two must be changed
        // together; the gauge and its "75%" work the same way.
        fill.FillAmount = 0.5f;
        UiBuilder.Text(UiBuilder.Fill(bar.Owner, "Teks"), "Memuat… 50%", 30f);
        UiRect gauge = UiBuilder.Element(c, "Pengukur", topLeft, topLeft, new Vector2(600f, -500f), new Vector2(180f, 180f));
        UiImage ring = UiBuilder.Image(gauge, Gold, Disc());
        ring.Fill = ImageFill.Radial;
        ring.FillAmount = 0.75f;
        UiBuilder.Text(UiBuilder.Fill(gauge.Owner, "Nilai"), "75%", 40f, TextAlign.Center, Vector4.One);

        // A picture kept in proportion inside a square.
        UiRect photo = UiBuilder.Element(c, "Foto", topLeft, topLeft, new Vector2(820f, -500f), new Vector2(300f, 180f));
        UiBuilder.Image(photo, UiBuilder.Rgba(10, 10, 10));
        UiImage picture = UiBuilder.Image(UiBuilder.Fill(photo.Owner, "Gambar", 6f), Vector4.One, Stripes());
        // The striped picture is 320 by 120 (8:3) and its frame 300 by 180 (5:3), so filling the
        // frame would stretch it. The setting also matters for a picked photo, which can have any
        // shape.
        picture.PreserveAspect = true;
        status.Photo = picture;

        // A faded group of lamp buttons.
        UiRect faded = UiBuilder.Element(c, "GrupPudar", topLeft, topLeft, new Vector2(1160f, -500f), new Vector2(200f, 180f));
        faded.Owner.AddComponent(new UiGroup { Alpha = 0.35f });
        UiBuilder.Image(faded, Panel);
        UiBuilder.Button(UiBuilder.Element(faded.Owner, "Lampu", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(170f, 60f)), "Lampu", Face, () => status.Say("Lampu"));
        UiBuilder.Text(UiBuilder.Element(faded.Owner, "Catatan", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(190f, 90f)), "Grup pudar (alfa 0,35)", 24f);

        // Driving controls: the wheel, steering buttons and pedals.
        UiRect wheel = UiBuilder.Element(c, "Setir", Vector2.Zero, UiBuilder.Center, new Vector2(300f, 200f), new Vector2(320f, 320f));
        UiBuilder.Image(wheel, Vector4.One, Wheel());
        wheel.Owner.AddComponent(new UiGroup { Alpha = 0.9f });
        UiPointerEvents trigger = wheel.Owner.AddComponent<UiPointerEvents>();
        WheelTurner turner = wheel.Owner.AddComponent<WheelTurner>();
        // Down has to come before Drag, since it records the angle from which the first drag step
        // is measured.
        trigger.Add(PointerEventKind.PointerDown, turner.Down);
        trigger.Add(PointerEventKind.Drag, turner.Drag);
        trigger.Add(PointerEventKind.EndDrag, turner.Up);
        // Left and right share the steering axis with opposite signs, as brake and gas share the
        // pedal axis below; the sign alone tells the two directions apart.
        HoldButton(c, "Kiri", new Vector2(560f, 60f), "‹", DrivingAxes.Steering, -1f, Key.Left, "Belok kiri");
        HoldButton(c, "Kanan", new Vector2(720f, 60f), "›", DrivingAxes.Steering, 1f, Key.Right, "Belok kanan");
        HoldButton(c, "Rem", new Vector2(1480f, 60f), "REM", DrivingAxes.Pedal, -1f, Key.S, "Rem / mundur");
        HoldButton(c, "Gas", new Vector2(1680f, 60f), "GAS", DrivingAxes.Pedal, 1f, Key.W, "Gas");
        HoldButton(c, "RemTangan", new Vector2(1280f, 60f), "P", DrivingAxes.Handbrake, 1f, Key.Space, "Rem tangan");

        UiRect readout = UiBuilder.Element(c, "Sumbu", Vector2.One, Vector2.One, new Vector2(-40f, -130f), new Vector2(480f, 200f));
        UiBuilder.Image(readout, Panel);
        // Starts empty; Status fills it on its first frame with a readout to write to.
        status.Readout = UiBuilder.Text(UiBuilder.Fill(readout.Owner, "Teks", 16f), "", 30f, TextAlign.TopLeft);
        status.Message = UiBuilder.Text(UiBuilder.Element(c, "Pesan", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(900f, 50f)),
            "Tekan F1 untuk bantuan tombol pintas.", 32f, TextAlign.Center, Gold);
    }

    /// <summary>
    /// Places a button of 140 by 180 by its bottom-left corner, so at must leave room for that
    /// size: left at 560 and right at 720 stand 20 apart. While held, by pointer or by key, it
    /// gives value to the named axis.
    /// </summary>
    private static void HoldButton(SceneObject canvas, string name, Vector2 at, string caption, string axis, float value, Key key, string help)
    {
        UiRect r = UiBuilder.Element(canvas, name, Vector2.Zero, Vector2.Zero, at, new Vector2(140f, 180f));
        UiBuilder.Image(r, UiBuilder.Rgba(70, 70, 80, 230));
        UiHoldControl h = r.Owner.AddComponent<UiHoldControl>();
        h.Axis = axis;
        h.Value = value;
        h.Shortcut = key;
        h.HelpText = help;
        UiBuilder.Text(UiBuilder.Fill(r.Owner, "Label"), caption, 44f);
    }

    /// <summary>Shows the held axes, the last button pressed and the picked picture.</summary>
    private sealed class Status : Component
    {
        public UiText? Readout, Message;
        public UiImage? Photo;
        /// <summary>
        /// The axis values last written. NaN equals nothing, not even itself, so the first
        /// comparison in OnFrame fails and the readout is written even when all axes rest at 0.
        /// </summary>
        private float _h = float.NaN, _v = float.NaN, _j = float.NaN;

        /// <summary>
        /// Replaces the message line; a call made before Message is set does nothing.
        /// </summary>
        public void Say(string text)
        {
            if (Message != null) Message.Text = text;
        }

        public void OpenPicker()
        {
            PhotoPicker picker = Engine.GetSystem<PhotoPicker>();
            // The callback runs once a picture is chosen, so Picture and FilePath are read then
            // and not at opening. Only the file name is shown, without its folder.
            picker.Open(() =>
            {
                if (Photo != null) Photo.Sprite = picker.Picture;
                Say("Gambar dipilih: " + Path.GetFileName(picker.FilePath));
            });
        }

        /// <summary>Rewrites the readout only when an axis changed, so the frame allocates nothing otherwise.</summary>
        protected override void OnFrame()
        {
            float h = Engine.Input.GetVirtualAxis(DrivingAxes.Steering), v = Engine.Input.GetVirtualAxis(DrivingAxes.Pedal), j = Engine.Input.GetVirtualAxis(DrivingAxes.Handbrake);
            // The null test comes before the values are stored, so frames without a readout don't
            // use up the first write.
            if (h == _h && v == _v && j == _j || Readout == null) return;
            (_h, _v, _j) = (h, v, j);
            // The three format sections are for positive, negative and zero: 0.5 gives "+0.5", -1
            // gives "-1.0" and 0 gives "0.0". The invariant culture keeps the decimal point
            // whatever the system's language.
            Readout.Text = string.Create(CultureInfo.InvariantCulture, $"Horizontal: {h:+0.0;-0.0;0.0}\nVertical: {v:+0.0;-0.0;0.0}\nJump: {j:0.0}");
        }
    }

    /// <summary>Turns the wheel picture by the pointer's angle about its centre while held.</summary>
    private sealed class WheelTurner : Component
    {
        /// <summary>
        /// Both in degrees: _angle is the wheel's total turn, which can pass a full circle, and
        /// _last is the pointer's angle at the previous event, within -180 to 180.
        /// </summary>
        private float _angle, _last;
        private bool _held;

        private float PointerAngle(UiPointerEvent e)
        {
            // Needs a UiRect on the same object. Only the direction from the centre counts, so
            // moving the pointer straight in or out turns nothing.
            Vector2 d = e.Position - GetComponent<UiRect>()!.ScreenPosition;
            return MathF.Atan2(d.Y, d.X) * GameMath.Rad2Deg;
        }

        /// <summary>
        /// Records where the wheel was gripped without touching _angle, so it doesn't jump to the
        /// pointer.
        /// </summary>
        public void Down(UiPointerEvent e)
        {
            e.Use();
            _held = true;
            _last = PointerAngle(e);
        }

        public void Drag(UiPointerEvent e)
        {
            e.Use();
            float a = PointerAngle(e);
            // DeltaAngle takes the short way round: from 170 to -170 it adds 20, where plain
            // subtraction would give -340 and spin the wheel back. Adding up small steps is what
            // lets the total reach 500 either way.
            _angle = GameMath.Clamp(_angle + GameMath.DeltaAngle(_last, a), -500f, 500f);
            // Updated even when the total is clamped, so at the stop a move back of 10 degrees
            // shows at once, as 490.
            _last = a;
        }

        public void Up(UiPointerEvent e) => _held = false;

        protected override void OnFrame()
        {
            // The step is 10 degrees a frame, so a wheel let go at 500 takes 50 frames to centre.
            if (!_held) _angle = GameMath.MoveTowards(_angle, 0f, 10f);
            Owner.EulerAngles = new Vector3(0f, 0f, _angle);
        }
    }

    /// <summary>The six debug buttons an ad test needs, drawn in pixels from the top-left corner.</summary>
    private sealed class DebugButtons : Component, IDebugPanelClient
    {
        /// <summary>
        /// Offsets in pixels within the block that OnDebugPanel places: two columns 180 apart and
        /// three rows 80 apart.
        /// </summary>
        private static readonly (string Caption, float X, float Y)[] s_buttons =
            [("Load Full", 20, 0), ("Load Video", 20, 80), ("Show Banner", 20, 160), ("Show Full", 200, 0), ("Show Video", 200, 80), ("Hide Banner", 200, 160)];

        /// <summary>
        /// Paired with the removal in OnDisabled, so the panel calls this component only while it
        /// is enabled.
        /// </summary>
        protected override void OnEnabled() => Engine.GetSystem<UiSystem>().Debug.Add(this);

        protected override void OnDisabled() => Engine.GetSystem<UiSystem>().Debug.Remove(this);

        public void OnDebugPanel(DebugPanel panel)
        {
            const float top = 240f;
            foreach (var (caption, x, y) in s_buttons)
            {
                // Button both draws and reports a press, so it must be called on every pass. The
                // block hangs from the right edge: on a screen 1920 wide the columns start at 1620
                // and 1800, and the second ends 20 short of the edge. A press only writes a log
                // line.
                if (panel.Button(Engine.Screen.Width - 320f + x, top + y, 100f, 60f, caption)) Log.Info("debug: " + caption);
            }
        }
    }

    // ----- pictures drawn in code -----

    private static Texture Gradient()
    {
        var t = new Texture(4, 64, null, "latar");
        // Red and green fall from 255 in the first row to 192 in the last while blue stays full,
        // so the tint grows bluer. With 64 rows, 255 - y stays within a byte.
        for (int y = 0; y < 64; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, (byte)(255 - y), (byte)(255 - y), 255);
        return t;
    }

    /// <summary>
    /// Despite its name this draws a ring, since a round gauge needs an open middle for its number.
    /// It is white so that the image's own colour shows.
    /// </summary>
    private static Texture Disc()
    {
        const int n = 128;
        var t = new Texture(n, n, null, "cakram");
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f));
                // With n at 128 the opaque band lies between radius 42 and 63, leaving a clear
                // pixel at the texture's edge.
                byte a = d < n / 2f - 1f && d > n / 2f - 22f ? (byte)255 : (byte)0;
                t.SetPixel(x, y, 255, 255, 255, a);
            }
        }
        return t;
    }

    private static Texture Wheel()
    {
        const int n = 256;
        var t = new Texture(n, n, null, "setir");
        var centre = new Vector2(n / 2f);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                Vector2 p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                float d = p.Length();
                bool rim = d > 100f && d < 126f;
                // The hub's radius of 30 overlaps the spokes, which begin 20 from the centre, and
                // the spokes run to 104, past the rim's inner edge at 100, so no gaps show at the
                // joins.
                bool hub = d < 30f;
                // Three spokes: left, right and down (rows run from the top, so down is +y here).
                bool spoke = d < 104f && ((MathF.Abs(p.Y) < 9f && MathF.Abs(p.X) > 20f) || (p.Y > 20f && MathF.Abs(p.X) < 9f));
                // A red mark at the top of the rim that makes the turn visible. It lies inside the
                // rim, so it must be tested first below: the point (0.5, -110.5) satisfies both
                // and comes out red.
                bool mark = d > 100f && d < 126f && p.Y < -100f && MathF.Abs(p.X) < 8f;
                if (mark) t.SetPixel(x, y, 230, 60, 40);
                else if (rim || hub || spoke) t.SetPixel(x, y, 30, 30, 34);
                else t.SetPixel(x, y, 0, 0, 0, 0);
            }
        }
        return t;
    }

    /// <summary>
    /// Red over near-white, split at row 60, and deliberately much wider than high so that lost
    /// proportions would be easy to see.
    /// </summary>
    private static Texture Stripes()
    {
        var t = new Texture(320, 120, null, "garis");
        for (int y = 0; y < 120; y++)
        {
            for (int x = 0; x < 320; x++)
            {
                bool red = y < 60;
                t.SetPixel(x, y, red ? (byte)220 : (byte)245, red ? (byte)30 : (byte)245, red ? (byte)40 : (byte)245);
            }
        }
        return t;
    }
}
