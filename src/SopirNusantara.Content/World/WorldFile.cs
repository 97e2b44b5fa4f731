using System.Text.Json;

namespace SopirNusantara.Content.World;

/// <summary>
/// Reads the world file: JSON into a <see cref="WorldMap"/>, then every check of <see cref="WorldValidator"/>. A file
/// with faults is refused as a whole with a <see cref="WorldFileException"/> listing them all with their places.
/// </summary>
public static class WorldFile
{
    public const string DefaultName = "world.json";

    // Ours, bundled into the content assembly: the game never depends on the working folder.
    private const string Resource = "SopirNusantara.Content.Data.world.json";

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static string? s_defaultText;

    /// <summary>The text of the world file that ships with the game.</summary>
    public static string DefaultText
    {
        get
        {
            if (s_defaultText != null) return s_defaultText;
            using Stream? s = typeof(WorldFile).Assembly.GetManifestResourceStream(Resource);
            if (s == null) throw new WorldFileException(DefaultName, ["the world file is missing from the game's content"]);
            using var r = new StreamReader(s);
            return s_defaultText = r.ReadToEnd();
        }
    }

    // Read and checked once per run: the layout is never changed after it is made, so every scene may share it.
    private static readonly Lazy<WorldLayout> s_default = new(() => Load(DefaultText, DefaultName));

    /// <summary>The world that ships with the game, read and checked (once; a broken file throws every time).</summary>
    public static WorldLayout LoadDefault() => s_default.Value;

    /// <summary>Reads and checks a world file's text; source names it in messages.</summary>
    public static WorldLayout Load(string json, string source)
    {
        WorldMap? map;
        try
        {
            map = JsonSerializer.Deserialize<WorldMap>(json, s_options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "somewhere";
            throw new WorldFileException(source, [$"{where}: not valid JSON ({FirstSentence(e.Message)})"]);
        }
        if (map == null) throw new WorldFileException(source, ["the file holds no world"]);

        List<string> faults = WorldValidator.CheckStructure(map);
        if (faults.Count > 0) throw new WorldFileException(source, faults);
        var layout = new WorldLayout(map);
        faults = WorldValidator.CheckPlaces(layout);
        if (faults.Count > 0) throw new WorldFileException(source, faults);
        return layout;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }
}
