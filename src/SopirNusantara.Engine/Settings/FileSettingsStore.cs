using System.Text.Json;
using SopirNusantara.Engine.Diagnostics;
using SopirNusantara.Engine.Files;

namespace SopirNusantara.Engine.Settings;

/// <summary>
/// The settings store kept in a JSON file: one object whose members are integers or texts. Written whole to a
/// temporary file and renamed over the old one, so a crash never leaves half a file; temporary files left by a run
/// that was killed are removed at start. Only a plain file of at most <see cref="MaxFileBytes"/> is read; a file that
/// cannot be read is kept aside under a new name and the game starts with what could be saved of it. A file that
/// cannot be written is warned about once and tried again now and then, never every frame.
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

    /// <summary>A settings file holds a few keys and picture paths; anything larger is not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private void Load()
    {
        RemoveStaleTemporaryFiles();
        if (!BoundedFile.TryReadAll(_path, MaxFileBytes, out byte[]? read, out string? problem))
        {
            // A folder, a pipe or a device where the file should be is moved aside like a damaged file, so that the
            // settings can be saved under the name again.
            if (!Path.Exists(_path)) return;
            string? asideUnread = SetAside();
            _log.Warning($"Settings file {_path} is unreadable ({problem}); {Kept(asideUnread)}, starting with empty settings.");
            return;
        }
        ReadOnlyMemory<byte> bytes = read;
        // Some editors start a UTF-8 file with a byte-order mark; it is not part of the JSON.
        if (bytes.Span.StartsWith(BoundedFile.Utf8Bom)) bytes = bytes[BoundedFile.Utf8Bom.Length..];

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
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        Values[p.Name] = i;
                        break;
                    default:
                        skipped++;
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Invalid UTF-8 in a key or a text comes out as an InvalidOperationException, not a JsonException.
            Values.Clear();
            string? aside = SetAside();
            _log.Warning($"Settings file {_path} is unreadable ({e.Message}); {Kept(aside)}, starting with empty settings.");
            return;
        }

        if (skipped > 0)
        {
            string? aside = SetAside();
            _log.Warning($"Settings file {_path} had {skipped} value(s) of the wrong type; they were dropped, {Kept(aside)}.");
            IsDirty = true;
        }
    }

    /// <summary>A write cut short (the game killed mid-write) leaves its temporary file: remove those of dead runs.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        string dir = Path.GetDirectoryName(_path)!;
        try
        {
            StaleTemporaryFiles.Remove(dir, Path.GetFileName(_path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Old temporary settings files in {dir} could not be removed: {e.Message}");
        }
    }

    /// <summary>Where the unreadable settings file (or folder) was kept aside at start, or null when none was.</summary>
    public string? KeptAsideAs { get; private set; }

    private static string Kept(string? aside) => aside != null ? $"the original is kept as {aside}" : "the original could not be moved aside";

    /// <summary>Moves what is at the settings path out of the way; null (after a warning) when it cannot be moved.</summary>
    private string? SetAside()
    {
        // Numbered, not dated: only the platform's time and log services read the clock.
        string aside = $"{_path}.unreadable-1";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{_path}.unreadable-{n}";
        try
        {
            if (Directory.Exists(_path)) Directory.Move(_path, aside);
            else File.Move(_path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings file {_path} could not be moved aside: {e.Message}");
            return null;
        }
        KeptAsideAs = aside;
        return aside;
    }

    /// <summary>
    /// Raised once, the first time the settings cannot be written, with the reason; the game tells the player.
    /// </summary>
    public event Action<string>? CannotSave;

    /// <summary>How many times the file has been written or tried.</summary>
    public int WriteAttempts { get; private set; }

    /// <summary>True while the last attempt to write the file failed.</summary>
    public bool SaveFailing { get; private set; }

    // After a failed write the next attempt waits: on the next change (but not sooner than a second of frames),
    // or after a back-off that doubles up to about a minute, so a path that cannot be written costs nothing.
    private const int ChangeRetryFlushes = 60, FirstBackoffFlushes = 120, MaxBackoffFlushes = 3600;
    private int _backoff = FirstBackoffFlushes, _sinceAttempt;
    private bool _changedSinceAttempt, _toldCannotSave;

    protected override void OnChanged() => _changedSinceAttempt = true;

    public override void Flush()
    {
        if (!IsDirty) return;
        if (SaveFailing)
        {
            _sinceAttempt++;
            bool due = _sinceAttempt >= _backoff || (_changedSinceAttempt && _sinceAttempt >= ChangeRetryFlushes);
            if (!due) return;
        }
        _sinceAttempt = 0;
        _changedSinceAttempt = false;
        WriteAttempts++;
        string? problem = Write();
        if (problem == null)
        {
            if (SaveFailing) _log.Info($"Settings written to {_path} again.");
            SaveFailing = false;
            _backoff = FirstBackoffFlushes;
            IsDirty = false;
            return;
        }
        if (!SaveFailing)
        {
            // Once per spell of failures; the changes stay in memory and are tried again later.
            _log.Warning($"Settings could not be written to {_path}: {problem}. They are kept for this session and tried again now and then.");
        }
        else
        {
            _backoff = Math.Min(_backoff * 2, MaxBackoffFlushes);
        }
        SaveFailing = true;
        if (!_toldCannotSave)
        {
            _toldCannotSave = true;
            CannotSave?.Invoke(problem);
        }
    }

    private string? Write()
    {
        string dir = Path.GetDirectoryName(_path)!;
        string temp = StaleTemporaryFiles.NameFor(dir, Path.GetFileName(_path));
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                var keys = new List<string>(Values.Keys);
                keys.Sort(StringComparer.Ordinal);
                foreach (string key in keys)
                {
                    if (Values[key] is int i) writer.WriteNumber(key, i);
                    else writer.WriteString(key, (string)Values[key]);
                }
                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, _path, true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return e.Message;
        }
    }
}
