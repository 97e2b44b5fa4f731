namespace SopirNusantara.Engine.Core;

/// <summary>What a timed sequence waits for before its next part runs.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, EndOfFrame, Until, Sequence }

    internal readonly Kind WaitKind;
    internal readonly float SecondsValue;
    internal readonly Func<bool>? Condition;
    internal readonly Sequence? Inner;

    private Wait(Kind kind, float seconds = 0f, Func<bool>? condition = null, Sequence? inner = null)
    {
        WaitKind = kind;
        SecondsValue = seconds;
        Condition = condition;
        Inner = inner;
    }

    /// <summary>Resume in the next frame, after the frame steps.</summary>
    public static Wait NextFrame => new(Kind.NextFrame);

    /// <summary>Resume once this many seconds of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static Wait EndOfFrame => new(Kind.EndOfFrame);

    /// <summary>Resume in the first frame in which the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    /// <summary>Resume when another sequence has ended.</summary>
    public static Wait For(Sequence sequence) => new(Kind.Sequence, inner: sequence);
}
