using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

/// <summary>A text in its element's rectangle: size in canvas units, colour, alignment and word wrapping.</summary>
public sealed class UiText : Component
{
    private string? _text = "";
    private char[] _chars = [];
    private int _length;

    /// <summary>The text. Read after <see cref="SetText"/>, it is made into a string once, until the next change.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text)) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Goes up whenever the text changes: drawing lays a text out again only then.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets the text from characters, for a text rewritten often (a readout): no string is made, and once its buffer
    /// is long enough nothing is allocated. The same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _text = null;
        Version++;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public Vector4 Color { get; set; } = new(1f, 1f, 1f, 1f);

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Break lines at spaces to fit the width; otherwise only at line breaks.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Texts let pointers through to the control beneath unless told otherwise.</summary>
    public bool TakesPointers { get; set; }
}
