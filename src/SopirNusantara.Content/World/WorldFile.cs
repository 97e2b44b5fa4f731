using System.Text;
using System.Text.Json;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// Reads the world file: JSON into a <see cref="WorldMap"/>, then every check of <see cref="WorldValidator"/>. A world
/// file is outside input (players send them and edit them), so reading one never throws: <see cref="Read(string,
/// string)"/> gives back either the world or every fault with the file's name and the field's place; a file is read
/// from disk only through the bounded reader, at most <see cref="WorldLimits.MaxFileBytes"/>. <see cref="Load"/> is the
/// same with the faults thrown as one <see cref="WorldFileException"/>.
/// </summary>
public static class WorldFile
{
    public const string DefaultName = "world.json";

    /// <summary>The small loop the physics and drive tests play on, read like any other world file.</summary>
    public const string TestLoopName = "testloop.json";

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // The last of two "houses" would win without a word.
        AllowDuplicateProperties = false,
    };

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Ours, bundled into the content assembly: the game never depends on the working folder.
    private static readonly Lazy<string> s_defaultText = new(() => Bundled(DefaultName));
    private static readonly Lazy<string> s_testLoopText = new(() => Bundled(TestLoopName));

    /// <summary>The text of the world file that ships with the game.</summary>
    public static string DefaultText => s_defaultText.Value;

    /// <summary>The text of the test loop's world file.</summary>
    public static string TestLoopText => s_testLoopText.Value;

    // Read and checked once per run: a layout is never changed after it is made, so every scene may share it.
    private static readonly Lazy<WorldLayout> s_default = new(() => Load(DefaultText, DefaultName));
    private static readonly Lazy<WorldLayout> s_testLoop = new(() => Load(TestLoopText, TestLoopName));

    /// <summary>The world that ships with the game, read and checked (once; a broken file throws every time).</summary>
    public static WorldLayout LoadDefault() => s_default.Value;

    /// <summary>The test loop, read and checked once as <see cref="LoadDefault"/> is.</summary>
    public static WorldLayout LoadTestLoop() => s_testLoop.Value;

    private static string Bundled(string name)
    {
        using Stream? s = typeof(WorldFile).Assembly.GetManifestResourceStream("SopirNusantara.Content.Data." + name);
        if (s == null) throw new WorldFileException(name, ["the world file is missing from the game's content"]);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Reads and checks a world file's text; source names it in messages. Throws only <see cref="WorldFileException"/>.</summary>
    public static WorldLayout Load(string json, string source)
    {
        WorldReadResult read = Read(json, source);
        return read.Layout ?? throw new WorldFileException(source, read.Faults);
    }

    /// <summary>Reads and checks a world file's text; source names it in messages. Never throws.</summary>
    public static WorldReadResult Read(string json, string source) =>
        Read(Encoding.UTF8.GetBytes(json ?? ""), source);

    /// <summary>Reads and checks a world file from disk through the bounded reader. Never throws.</summary>
    public static WorldReadResult ReadFile(string path)
    {
        string source = string.IsNullOrEmpty(path) ? DefaultName : Path.GetFileName(path);
        if (!BoundedFile.TryReadAll(path, WorldLimits.MaxFileBytes, out byte[]? bytes, out string? problem))
            return Refused(source, $"cannot be read: {problem}");
        return Read(bytes!, source);
    }

    /// <summary>Reads and checks a world file's bytes (UTF-8, a byte-order mark allowed). Never throws.</summary>
    public static WorldReadResult Read(byte[] utf8, string source)
    {
        var faults = new WorldFaults();
        try
        {
            return ReadChecked(utf8, source, faults);
        }
        catch (Exception e)
        {
            // Every check runs before this can happen; a fault the checks missed still ends as a message.
            faults.Fault($"cannot be laid out ({e.GetType().Name}: {FirstSentence(e.Message)})");
            return new WorldReadResult(source, null, faults.ListedFaults(), faults.ListedWarnings());
        }
    }

    private static WorldReadResult ReadChecked(byte[] utf8, string source, WorldFaults faults)
    {
        if (utf8.LongLength > WorldLimits.MaxFileBytes) return Refused(source, $"the file is more than {WorldLimits.MaxFileBytes / (1024 * 1024)} MB");
        ReadOnlyMemory<byte> text = utf8.AsSpan().StartsWith(BoundedFile.Utf8Bom) ? utf8.AsMemory(BoundedFile.Utf8Bom.Length) : utf8;
        if (FirstInvalidUtf8(text.Span) is (long line, long column)) return Refused(source, $"line {line}, column {column}: not valid UTF-8 text");

        WorldMap? map;
        try
        {
            map = JsonSerializer.Deserialize<WorldMap>(text.Span, s_options);
        }
        catch (JsonException e)
        {
            return Refused(source, JsonFault(e));
        }
        if (map == null) return Refused(source, "the file holds no world");
        using (JsonDocument doc = JsonDocument.Parse(text, s_documentOptions)) WorldFields.FindUnknown(doc.RootElement, faults);

        WorldFields.FindNulls(map, faults);
        if (faults.FaultCount == 0) WorldValidator.CheckStructure(map, faults);
        if (faults.FaultCount > 0) return new WorldReadResult(source, null, faults.ListedFaults(), faults.ListedWarnings());
        var layout = new WorldLayout(map);
        WorldValidator.CheckPlaces(layout, faults);
        return new WorldReadResult(source, faults.FaultCount == 0 ? layout : null, faults.ListedFaults(), faults.ListedWarnings());
    }

    private static WorldReadResult Refused(string source, string fault) => new(source, null, [fault], []);

    // A type error names the field ("towns[3].houses: needs a whole number"); broken JSON names the line.
    private static string JsonFault(JsonException e)
    {
        string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "somewhere";
        string? field = e.Path is { Length: > 1 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : e.Path is { Length: > 1 } q ? q[1..] : null;
        string said = FirstSentence(e.Message);
        string what;
        if (e.InnerException?.GetType().Name == "JsonReaderException" || field == null)
            return $"{where}: not valid JSON ({said}){(field != null ? ", in " + Cut(field) : "")}";
        if (said.StartsWith("Duplicate property", StringComparison.Ordinal)) what = "the field is given twice";
        else if (said.Contains("could not be converted", StringComparison.Ordinal) && WorldFields.ExpectedAt(e.Path) is { } expected) what = $"needs {expected}";
        else what = $"not valid here ({said})";
        return $"{Cut(field)}: {what} ({where})";
    }

    private static string Cut(string s) => s.Length <= 120 ? s : s[..120] + "…";

    /// <summary>Where the first byte that is not UTF-8 stands (line and column from 1), or null when all are.</summary>
    private static (long Line, long Column)? FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text)) return null;
        long line = 1, column = 1;
        int i = 0;
        while (i < text.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(text[i..], out _, out int used) != System.Buffers.OperationStatus.Done) return (line, column);
            if (text[i] == (byte)'\n') { line++; column = 1; }
            else column++;
            i += used;
        }
        return (line, column);
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        string s = cut > 0 ? message[..cut] : message.TrimEnd('.');
        return s.Length <= 200 ? s : s[..200] + "…";
    }
}
