using SopirNusantara.Engine.Clock;
using SopirNusantara.Engine.Device;

namespace SopirNusantara.Engine.Diagnostics;

/// <summary>
/// The log file in the user's state folder, kept bounded: each run starts a fresh file that opens with a dated line
/// and the game's version, the files of the last few runs are kept beside it (game.log.1 the run before, and so on),
/// and a run that writes more than <see cref="MaxBytes"/> moves on to a fresh file the same way.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    public const int DefaultKeep = 5;

    private const int ClosingReserve = 256;
    private const int MaxLineChars = 8 * 1024;

    private readonly Lock _lock = new();
    private readonly string _path;
    private readonly string _version;
    private StreamWriter? _writer;
    private long _written;

    private LogFile(string path, string version, long maxBytes, int keep)
    {
        _path = path;
        _version = version;
        MaxBytes = maxBytes;
        Keep = keep;
    }

    public long MaxBytes { get; }

    /// <summary>Where the time on each line comes from.</summary>
    public IDeviceClock Clock { get; set; } = WallClock.Instance;

    /// <summary>How many files are kept in all, the current one included.</summary>
    public int Keep { get; }

    public string FilePath => _path;

    /// <summary>Opens a fresh log file for this run, or says on stderr why not and gives null.</summary>
    public static LogFile? Open(string path, string version, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep)
    {
        var file = new LogFile(path, version, maxBytes, Math.Max(1, keep));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file.StartFile("started");
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] log file {path} cannot be opened: {e.Message}");
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
        lock (_lock)
        {
            if (_writer == null) return;
            // One line never takes over the file (a message can carry a whole file's text).
            if (message.Length > MaxLineChars) message = message[..MaxLineChars] + $"… ({message.Length - MaxLineChars} more characters)";
            string line = $"{Clock.Now:HH:mm:ss} {prefix}{message}";
            try
            {
                int bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                // Room is kept for the closing line that says where the log goes on.
                if (_written + bytes + ClosingReserve > MaxBytes)
                {
                    _writer.WriteLine($"{Clock.Now:HH:mm:ss} [info] The log goes on in a fresh {Path.GetFileName(_path)} (this one reached {MaxBytes / 1024} KB).");
                    _writer.Dispose();
                    _writer = null;
                    StartFile("continued");
                }
                _writer!.WriteLine(line);
                _written += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk must not take the game down: the lines still go to stderr.
                Console.Error.WriteLine($"[warning] log file {_path} cannot be written any more: {e.Message}");
                _writer?.Dispose();
                _writer = null;
            }
        }
    }

    private void StartFile(string how)
    {
        Rotate();
        var w = new StreamWriter(new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        string head = $"=== {AppInfo.ProductName} {_version}, log {how} {new DateTimeOffset(Clock.Now):yyyy-MM-dd HH:mm:ss zzz} (process {Environment.ProcessId}) ===";
        w.WriteLine(head);
        _written = head.Length + 1;
        _writer = w;
    }

    // game.log.(keep−1) is dropped; every other one moves up a place.
    private void Rotate()
    {
        if (Keep == 1) return;
        File.Delete(Numbered(Keep - 1));
        for (int i = Keep - 2; i >= 1; i--)
        {
            if (File.Exists(Numbered(i))) File.Move(Numbered(i), Numbered(i + 1), true);
        }
        if (File.Exists(_path)) File.Move(_path, Numbered(1), true);
    }

    private string Numbered(int i) => $"{_path}.{i}";

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
