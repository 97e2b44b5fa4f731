/*
 * Loads the settings once, in the constructor, into the dictionary inherited from the memory
 * store, which then answers the reads and takes the writes. Changes reach the disk only through
 * Flush, which does nothing unless IsDirty is set. Load sets that flag itself when it had to drop
 * values, so the next Flush writes a file holding just the ones it kept. Failures of file access
 * become log warnings, and the game carries on with the values in memory.
 */
using System.Text.Json;

namespace SopirNusantara.Engine;

/// <summary>
/// The settings store kept in a JSON file: one object whose members are integers or texts. Written whole to a
/// temporary file and renamed over the old one, so a crash never leaves half a file. A file that cannot be read is
/// kept aside under a new name and the game starts with what could be saved of it.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    private readonly string _path;
    private readonly GameLog _log;

    public FileSettingsStore(string path, GameLog log)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        // Load fills Values directly rather than through SetInt or SetText, so a clean load leaves
        // IsDirty false and the next Flush writes nothing.
        Load();
    }

    public string FilePath => _path;

    private void Load()
    {
        if (!File.Exists(_path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings file {_path} cannot be read ({e.Message}); starting with empty settings.");
            return;
        }

        int skipped = 0;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        Values[p.Name] = p.Value.GetString()!;
                        break;
                    // A number that is not a 32-bit integer, such as 2.5 or 3000000000, fails this
                    // guard and falls to the default case, where it is counted as skipped.
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        Values[p.Name] = i;
                        break;
                    default:
                        skipped++;
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            Values.Clear();
            string aside = SetAside();
            _log.Warning($"Settings file {_path} is unreadable ({e.Message}); kept as {aside}, starting with empty settings.");
            return;
        }

        if (skipped > 0)
        {
            string aside = SetAside();
            _log.Warning($"Settings file {_path} had {skipped} value(s) of the wrong type; they were dropped, the original is kept as {aside}.");
            IsDirty = true;
        }
    }

    private string SetAside()
    {
        DateTime now = WallClock.Instance.UtcNow;
        string aside = $"{_path}.unreadable-{now:yyyyMMdd-HHmmss}";
        // A second file set aside within the same second finds its name taken and gets the suffix
        // -1, then -2 and so on, so earlier copies are not overwritten.
        for (int n = 1; File.Exists(aside); n++) aside = $"{_path}.unreadable-{now:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(_path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings file {_path} could not be moved aside: {e.Message}");
        }
        return aside;
    }

    public override void Flush()
    {
        if (!IsDirty) return;
        string dir = Path.GetDirectoryName(_path)!;
        // The temporary file sits in the same folder as the settings, which keeps the final move a
        // rename within one file system instead of a copy.
        string temp = Path.Combine(dir, $".{Path.GetFileName(_path)}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                var keys = new List<string>(Values.Keys);
                // Sorting by ordinal value makes the output independent of the order in which keys
                // were added.
                keys.Sort(StringComparer.Ordinal);
                foreach (string key in keys)
                {
                    if (Values[key] is int i) writer.WriteNumber(key, i);
                    else writer.WriteString(key, (string)Values[key]);
                }
                writer.WriteEndObject();
                writer.Flush();
                // The writer's buffer must be emptied into the stream first; this call then pushes
                // the bytes to the disk before the rename below can replace the old file.
                stream.Flush(true);
            }
            File.Move(temp, _path, true);
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the changes in memory and try again at the next flush.
            _log.Warning($"Settings could not be written to {_path}: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
