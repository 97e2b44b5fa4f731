/*
 * Searches the C# source under src as plain text and fails when a tag or a driving axis name is
 * written out as a literal. ShippedCode finds the solution folder and yields each remaining line
 * with its path and number; the first test runs both patterns over those lines and looks up what
 * they capture in Tags.All and AxisNames. The second test puts fixed lines through the same
 * patterns and lookups, so a pattern that stopped matching is noticed even while the shipped code
 * has nothing to find.
 */
using System.Text.RegularExpressions;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Layering;

/// <summary>
/// The scene contract's tags and the driving's axis and button names are written once, in their constants: a text
/// of one anywhere else in the shipped code is a copy that can drift from it.
/// </summary>
public partial class NameLiteralsTests
{
    /// <summary>
    /// A tag counts only where it is used as one: assigned, compared on either side of ==, or
    /// passed to the two lookup calls. Both alternatives capture into the same group, so callers
    /// read "name" whichever matched.
    /// </summary>
    [GeneratedRegex("""(\.Tag\s*=|Tag\s*==|FindWithTag\(|CompareTag\()\s*"(?<name>[^"]*)"|"(?<name>[^"]*)"\s*==\s*\w+\.Tag\b""")]
    private static partial Regex TagUse();

    [GeneratedRegex(""""(?<name>[^"\\]*)"""")]
    private static partial Regex AnyText();

    private static readonly HashSet<string> AxisNames = [DrivingAxes.Steering, DrivingAxes.Pedal, DrivingAxes.Handbrake, DrivingAxes.CameraButton];

    [Fact]
    public void No_shipped_file_spells_out_a_tag_or_a_driving_axis_outside_their_constants()
    {
        var found = new List<string>();
        int read = 0;
        foreach ((string path, int line, string code) in ShippedCode())
        {
            read++;
            foreach (Match m in TagUse().Matches(code))
                if (Array.IndexOf(Tags.All, m.Groups["name"].Value) >= 0) found.Add($"{path}:{line}: tag {m.Value}");
            foreach (Match m in AnyText().Matches(code))
                if (AxisNames.Contains(m.Groups["name"].Value)) found.Add($"{path}:{line}: axis {m.Value}");
        }
        // An empty list of finds proves nothing if the walk read almost no code, so the amount
        // read is checked first.
        Assert.True(read > 10_000, $"only {read} lines of code read");
        Assert.Empty(found);
    }

    /// <summary>
    /// The last case holds "Kapal", which is a tag, but as an object's name in CreateObject it
    /// matches no tag form and is no axis, so the count stays 0.
    /// </summary>
    [Theory]
    [InlineData("bus.Tag = \"Player\";", 1)]
    [InlineData("Engine.FindWithTag(\"Spion\")", 1)]
    [InlineData("if (other.Owner.Tag == \"Kapal\") x();", 1)]
    [InlineData("Input.GetAxis(\"Vertical\")", 1)]
    [InlineData("bus.Tag = Tags.Player; Input.GetAxis(DrivingAxes.Pedal); CreateObject(\"Kapal\")", 0)]
    public void The_check_sees_a_spelled_out_name_and_lets_constants_and_object_names_pass(string code, int expected)
    {
        int n = 0;
        foreach (Match m in TagUse().Matches(code)) if (Array.IndexOf(Tags.All, m.Groups["name"].Value) >= 0) n++;
        foreach (Match m in AnyText().Matches(code)) if (AxisNames.Contains(m.Groups["name"].Value)) n++;
        Assert.Equal(expected, n);
    }

    // Every line of code under src/, comments left out, except the two files that hold the names.
    private static IEnumerable<(string Path, int Line, string Code)> ShippedCode()
    {
        // Climbs from the test output folder until the solution file is found; at the drive's root
        // GetDirectoryName gives null, and the throw ends the loop.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "SopirNusantara.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no solution above the tests");
        string src = Path.Combine(root, "src");
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file);
            if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)) continue;
            if (file.EndsWith("Settings/Tags.cs", StringComparison.Ordinal) || file.EndsWith("Settings/DrivingAxes.cs", StringComparison.Ordinal)) continue;
            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                string code = lines[i];
                int comment = code.IndexOf("//", StringComparison.Ordinal);
                if (comment >= 0) code = code[..comment];
                // Blank lines and lines holding only a comment are dropped, so they do not count
                // towards the amount read; i + 1 turns the index into an editor's line number.
                if (code.Trim().Length > 0) yield return (rel, i + 1, code);
            }
        }
    }
}
