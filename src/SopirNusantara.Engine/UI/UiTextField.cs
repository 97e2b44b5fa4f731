using System.Globalization;
using System.Text;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// A one-line text the player types: a click (or a script's "type") gives it the keyboard, Enter, Tab or a click
/// elsewhere takes it away. Keeps only printable characters that <see cref="Allows"/> lets in, at most
/// <see cref="MaxLength"/> of them; a secret field shows dots. Shows itself through the <see cref="Display"/> it
/// refers to; owns its text.
/// </summary>
public sealed class UiTextField : Component, IUiPointerHandler
{
    /// <summary>The one field of an engine that has the keyboard.</summary>
    private sealed class FocusSlot
    {
        public UiTextField? Field;
    }

    private readonly StringBuilder _shown = new();

    public UiText? Display;

    public int MaxLength = 32;

    /// <summary>Shown as dots, never as its text.</summary>
    public bool Secret;

    /// <summary>Shown while the field is empty and not being typed in.</summary>
    public string Placeholder
    {
        get;
        set
        {
            field = value;
            if (Owner.Engine != null) Refresh();
        }
    } = "";

    /// <summary>Which characters the field takes; null: every printable one.</summary>
    public Func<char, bool>? Allows;

    public event Action? Changed;

    public string Value { get; private set; } = "";

    public bool Focused => Owner.Engine?.GetShared<FocusSlot>().Field == this;

    public void SetValue(string text)
    {
        Value = "";
        Append(text);
        Refresh();
    }

    /// <summary>Takes the keyboard: the field typed in is the only one.</summary>
    public void Focus()
    {
        FocusSlot slot = Engine.GetShared<FocusSlot>();
        UiTextField? before = slot.Field;
        slot.Field = this;
        before?.Refresh();
        Refresh();
    }

    public void Blur()
    {
        if (Focused) Engine.GetShared<FocusSlot>().Field = null;
        Refresh();
    }

    /// <summary>Types the text at the end, as the keyboard would.</summary>
    public void Type(string text)
    {
        Append(text);
        Refresh();
    }

    void IUiPointerHandler.OnClick(UiPointerEvent e) => Focus();

    protected override void OnEnabled() => Refresh();

    protected override void OnDisabled() => Blur();

    /// <summary>Frame step: while focused, what was typed this frame, Backspace, and Enter or Tab to finish.</summary>
    protected override void OnFrame()
    {
        if (!Focused) return;
        if (Engine.Input.TypedText.Length > 0) Type(Engine.Input.TypedText);
        if (Engine.Input.GetKeyDown(Key.Backspace) && Value.Length > 0)
        {
            // Whole text elements, so an accent goes with its letter.
            int[] starts = StringInfo.ParseCombiningCharacters(Value);
            Value = Value[..starts[^1]];
            Changed?.Invoke();
            Refresh();
        }
        if (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Tab)) Blur();
    }

    private void Append(string text)
    {
        bool changed = false;
        TextElementEnumerator e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            string el = e.GetTextElement();
            if (new StringInfo(Value).LengthInTextElements >= MaxLength) break;
            if (char.IsControl(el, 0) || char.IsSurrogate(el, 0) && el.Length < 2) continue;
            if (Allows != null && (el.Length != 1 || !Allows(el[0]))) continue;
            Value += el;
            changed = true;
        }
        if (changed) Changed?.Invoke();
    }

    private void Refresh()
    {
        if (Display == null || IsRemoved) return;
        bool focused = Focused;
        _shown.Clear();
        if (Value.Length == 0 && !focused) _shown.Append(Placeholder);
        else if (Secret) _shown.Append('•', new StringInfo(Value).LengthInTextElements);
        else _shown.Append(Value);
        if (focused) _shown.Append('|');
        Display.Text = _shown.ToString();
    }
}
