using System.Globalization;

namespace SopirNusantara.Engine.Core;

/// <summary>Numbers in a script's lines, read the same way by the script itself and by every verb a system adds.</summary>
public static class ScriptArguments
{
    /// <summary>A finite number; NaN and infinities are refused like any other text that is not a number.</summary>
    public static float ParseFloat(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
        {
            throw new FormatException($"'{s}' is not a number");
        }
        return f;
    }

    /// <summary>A whole number from min to max.</summary>
    public static int ParseInt(string s, int min, int max, string what)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) || i < min || i > max)
        {
            throw new FormatException($"{what} '{s}' is not a whole number from {min} to {max}");
        }
        return i;
    }
}
