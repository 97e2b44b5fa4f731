using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Options;

/// <summary>
/// The controls panel: every driving action with its key and pad button. Clicking an action waits for the next
/// key or pad button and binds it (Escape cancels); an action that shares its key or button with another is shown
/// in red with the other's name. "Atur ulang" puts every binding back. Bindings are stored at once; they take
/// effect in the drive through <see cref="Applied"/>. Owns its rows.
/// </summary>
public sealed class ControlsPanel : Component
{
    private readonly List<(DrivingAction Action, UiButton Button, UiText Text, UiImage Face)> _rows = [];
    private readonly bool[] _padWas = new bool[(int)GamepadButton.Count];
    private DrivingAction? _waiting;
    private UiText? _status;

    /// <summary>After a binding changed.</summary>
    public event Action? Applied;

    public UiButton? Close { get; private set; }

    /// <summary>The action waiting for its new key, if any.</summary>
    public DrivingAction? Waiting => _waiting;

    public override bool RunsWhilePaused => true;

    public static ControlsPanel Build(SceneObject parent)
    {
        int count = ControlBindings.Count;
        int perColumn = (count + 1) / 2;
        const float rowHeight = 62f;
        var size = new Vector2(1760f, 280f + perColumn * rowHeight);
        UiRect panel = PanelStyle.Panel(parent, "PanelKontrolTombol", "Kontrol", size);
        ControlsPanel p = panel.Owner.AddComponent<ControlsPanel>();
        for (int i = 0; i < count; i++)
        {
            DrivingAction action = ControlBindings.Actions[i];
            int col = i / perColumn, row = i % perColumn;
            var at = new Vector2(40f + col * 860f, -110f - row * rowHeight);
            UiRect line = UiBuilder.Element(panel.Owner, "Baris" + action, PanelStyle.TopLeft, PanelStyle.TopLeft, at, new Vector2(820f, rowHeight - 6f));
            UiBuilder.Text(UiBuilder.Element(line.Owner, "Nama", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(330f, 50f)),
                ControlBindings.Defaults(action).Label, 30f, TextAlign.Left, PanelStyle.Soft);
            UiRect keyRect = UiBuilder.Element(line.Owner, "Ubah" + action, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(340f, 0f), new Vector2(470f, 52f));
            UiImage face = UiBuilder.Image(keyRect, PanelStyle.Face);
            UiButton b = keyRect.Owner.AddComponent<UiButton>();
            b.HelpText = "Ubah tombol: " + ControlBindings.Defaults(action).Label;
            UiText text = UiBuilder.Text(UiBuilder.Fill(keyRect.Owner, "Teks", 4f), "", 28f);
            b.Clicked += () => p.Listen(action);
            p._rows.Add((action, b, text, face));
        }
        p._status = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Keterangan", PanelStyle.Bottom, PanelStyle.Bottom, new Vector2(0f, 130f), new Vector2(size.X - 80f, 50f)),
            "", 30f, TextAlign.Center, PanelStyle.Gold);
        UiButton reset = PanelStyle.Button(panel.Owner, "AturUlangKontrol", "Atur ulang", PanelStyle.Bottom, new Vector2(-220f, 30f), new Vector2(360f, 86f), PanelStyle.Warn, 36f);
        reset.HelpText = "Semua tombol kembali ke bawaan";
        reset.Clicked += p.ResetAll;
        p.Close = PanelStyle.Button(panel.Owner, "TutupKontrol", "Kembali", PanelStyle.Bottom, new Vector2(220f, 30f), new Vector2(360f, 86f), PanelStyle.Go, 36f);
        p.Close.HelpText = "Kembali";
        return p;
    }

    /// <summary>Waits for the next key or pad button for this action.</summary>
    public void Listen(DrivingAction action)
    {
        _waiting = action;
        for (int i = 0; i < _padWas.Length; i++) _padWas[i] = Engine.Input.GetGamepadButton((GamepadButton)i);
        Refresh();
    }

    /// <summary>Stops waiting without a change.</summary>
    public void Cancel()
    {
        _waiting = null;
        Refresh();
    }

    public void ResetAll()
    {
        _waiting = null;
        new ControlBindings(Engine.Settings).ResetAll();
        Refresh();
        Applied?.Invoke();
    }

    /// <summary>Binds a key (or pad button) to the action waiting for one, as a press would.</summary>
    public void Bind(DrivingAction action, Key key, GamepadButton? pad = null)
    {
        var bindings = new ControlBindings(Engine.Settings);
        bool ok = pad is { } p ? Apply(bindings, action, p) : bindings.SetKey(action, key);
        _waiting = null;
        Refresh();
        if (!ok) _status!.Text = $"Tombol {Engine.GetSystem<UiSystem>().KeyLabel(key)} dipakai permainan; pilih yang lain.";
        Applied?.Invoke();
    }

    private static bool Apply(ControlBindings b, DrivingAction action, GamepadButton pad)
    {
        b.SetPad(action, pad);
        return true;
    }

    protected override void OnEnabled()
    {
        _waiting = null;
        Refresh();
    }

    /// <summary>Frame step (also while paused): while waiting, the first key or pad button pressed is the new binding.</summary>
    protected override void OnFrame()
    {
        if (_waiting is not { } action) return;
        InputState input = Engine.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Cancel();
            return;
        }
        for (Key k = Key.A; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            Bind(action, k);
            return;
        }
        for (int i = 0; i < _padWas.Length; i++)
        {
            bool down = input.GetGamepadButton((GamepadButton)i);
            bool pressed = down && !_padWas[i];
            _padWas[i] = down;
            if (pressed)
            {
                Bind(action, Key.None, (GamepadButton)i);
                return;
            }
        }
    }

    private void Refresh()
    {
        var b = new ControlBindings(Engine.Settings);
        int conflicts = 0;
        foreach (var (action, _, text, face) in _rows)
        {
            if (_waiting == action)
            {
                text.Text = "Tekan tombol…";
                text.Color = PanelStyle.Gold;
                face.Color = PanelStyle.Go;
                continue;
            }
            DrivingAction? other = b.ConflictOf(action);
            UiSystem ui = Engine.GetSystem<UiSystem>();
            text.Text = other is { } o ? $"{b.Describe(action, ui.KeyLabel)}  (bentrok: {ControlBindings.Defaults(o).Label})" : b.Describe(action, ui.KeyLabel);
            text.Color = other != null ? PanelStyle.Red : Vector4.One;
            face.Color = other != null ? PanelStyle.Warn : PanelStyle.Face;
            if (other != null) conflicts++;
        }
        if (_status == null) return;
        _status.Text = _waiting is { } w ? $"Tekan tombol atau tombol pad baru untuk \"{ControlBindings.Defaults(w).Label}\" (Esc: batal)"
            : conflicts > 0 ? "Ada tombol yang bentrok: dua aksi memakai tombol yang sama."
            : "Klik sebuah aksi untuk mengubah tombolnya.";
    }
}
