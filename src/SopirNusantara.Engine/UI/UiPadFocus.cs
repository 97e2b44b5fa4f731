using System.Numerics;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// Lets the game pad work the on-screen buttons: the d-pad (and the left stick, where it does not steer) moves a
/// visible focus to the nearest shown button in that direction, repeating while held, and the lower face button
/// clicks the focused one. The first push only puts the focus on a button. Run by the <see cref="UiSystem"/> in its
/// input phase; refers to the buttons it focuses and owns nothing else.
/// </summary>
public sealed class UiPadFocus
{
    private readonly List<UiButton> _targets = [];
    private Vector2 _heldDirection;
    private float _repeatIn;
    private bool _pressWasDown;

    /// <summary>Off where the pad drives (its stick steers and its lower button is the handbrake).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the left stick moves the focus as the d-pad does.</summary>
    public bool StickMoves { get; set; } = true;

    public GamepadButton PressButton { get; set; } = GamepadButton.South;

    /// <summary>How far the stick must lean to count as a push.</summary>
    public float StickThreshold { get; set; } = 0.5f;

    /// <summary>Seconds before a held direction repeats, and between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.45f;

    public float RepeatInterval { get; set; } = 0.2f;

    /// <summary>The focused button, or null before the pad is used or once it is hidden.</summary>
    public UiButton? Focused { get; private set; }

    /// <summary>A new scene starts with the pad working its buttons and nothing focused.</summary>
    internal void Reset()
    {
        SetFocus(null);
        _targets.Clear();
        _heldDirection = Vector2.Zero;
        Enabled = true;
    }

    internal void Update(UiSystem ui, InputState input, float dt)
    {
        if (!Enabled)
        {
            SetFocus(null);
            _heldDirection = Vector2.Zero;
            _pressWasDown = input.GetGamepadButton(PressButton);
            return;
        }
        _targets.Clear();
        ui.CollectPadTargets(_targets);
        if (Focused != null && !_targets.Contains(Focused)) SetFocus(null);

        Vector2 direction = Direction(input);
        bool step = false;
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _repeatIn = RepeatDelay;
            step = direction != Vector2.Zero;
        }
        else if (direction != Vector2.Zero)
        {
            _repeatIn -= dt;
            if (_repeatIn <= 0f)
            {
                _repeatIn = RepeatInterval;
                step = true;
            }
        }
        if (step) Move(direction);

        bool press = input.GetGamepadButton(PressButton);
        if (press && !_pressWasDown && Focused != null) ui.PressByPad(Focused.Owner);
        _pressWasDown = press;
    }

    private Vector2 Direction(InputState input)
    {
        float x = (input.GetGamepadButton(GamepadButton.DPadRight) ? 1f : 0f) - (input.GetGamepadButton(GamepadButton.DPadLeft) ? 1f : 0f);
        // The UI's y runs up.
        float y = (input.GetGamepadButton(GamepadButton.DPadUp) ? 1f : 0f) - (input.GetGamepadButton(GamepadButton.DPadDown) ? 1f : 0f);
        if (x == 0f && y == 0f && StickMoves)
        {
            float sx = input.GetGamepadAxis(GamepadAxis.LeftX), sy = -input.GetGamepadAxis(GamepadAxis.LeftY);
            if (MathF.Max(MathF.Abs(sx), MathF.Abs(sy)) >= StickThreshold)
            {
                if (MathF.Abs(sx) >= MathF.Abs(sy)) x = MathF.Sign(sx);
                else y = MathF.Sign(sy);
            }
        }
        // A diagonal on the d-pad moves across first.
        if (x != 0f) y = 0f;
        return new Vector2(x, y);
    }

    private void Move(Vector2 direction)
    {
        if (_targets.Count == 0) return;
        if (Focused == null)
        {
            // The first push shows where the focus is: the top-left button.
            UiButton first = _targets[0];
            foreach (UiButton b in _targets)
            {
                Vector2 c = Centre(b), f = Centre(first);
                if (c.Y - c.X > f.Y - f.X) first = b;
            }
            SetFocus(first);
            return;
        }
        Vector2 from = Centre(Focused);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (UiButton b in _targets)
        {
            if (b == Focused) continue;
            Vector2 d = Centre(b) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best != null) SetFocus(best);
    }

    private static Vector2 Centre(UiButton b) => b.GetComponent<UiRect>() is { } r ? r.FrameLayout.Rect.Center : Vector2.Zero;

    private void SetFocus(UiButton? b)
    {
        if (Focused == b) return;
        if (Focused != null) Focused.HasPadFocus = false;
        Focused = b;
        if (b != null) b.HasPadFocus = true;
    }
}
