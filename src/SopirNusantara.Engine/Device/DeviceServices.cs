using System.Collections.Concurrent;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Rendering;

namespace SopirNusantara.Engine.Device;

/// <summary>
/// What the game asks of the device and the application: screen height and dots per inch, internet reachability,
/// product name, version and package identifier, opening an external link, reading a local picture file.
/// Found with <c>engine.GetSystem&lt;DeviceServices&gt;()</c>.
/// </summary>
public sealed class DeviceServices : EngineSystem
{
    private readonly ConcurrentQueue<string> _lateProblems = new();

    public DeviceServices()
    {
        var desktop = new DesktopLinkLauncher { LateProblem = _lateProblems.Enqueue };
        Launcher = desktop;
    }

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight => Engine.Screen.Height;

    /// <summary>Dots per inch of the screen (the monitor's, the --dpi override, or 96 where unknown).</summary>
    public float Dpi => Engine.Screen.Dpi;

    /// <summary>Asks the operating system; replaceable in tests.</summary>
    public Func<InternetReachability> ReachabilityProbe { get; set; } = NetworkReachability.FromInterfaces;

    public InternetReachability Reachability => ReachabilityProbe();

    public string ProductName => AppInfo.ProductName;

    public string Version => AppInfo.Version;

    public string PackageId => AppInfo.PackageId;

    /// <summary>What starts the desktop's link opener; tests put a recorder here.</summary>
    public ILinkLauncher Launcher { get; set; }

    /// <summary>
    /// Opens an http, https or market link outside the game. An empty link opens nothing; any other kind of link is
    /// refused with a warning; a link that nothing can open is logged.
    /// </summary>
    public void OpenLink(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return;
        if (!IsOpenable(link, out string why))
        {
            Engine.Log.Warning($"Link '{link}' not opened: {why}.");
            return;
        }
        if (!Launcher.Launch(link, out string? problem)) Engine.Log.Warning($"Nothing could open the link '{link}': {problem}.");
        else Engine.Log.Info($"Opening link {link}");
    }

    /// <summary>Whether a link would open here: well-formed, of a kind the game opens, and something on this desktop opens it.</summary>
    public bool CanOpenLink(string? link) => !string.IsNullOrWhiteSpace(link) && IsOpenable(link, out _) && Launcher.CanOpen(link);

    /// <summary>True for an absolute http, https or market link without control characters.</summary>
    public static bool IsOpenable(string link, out string why)
    {
        foreach (char c in link)
        {
            if (char.IsControl(c))
            {
                why = "it contains a control character";
                return false;
            }
        }
        int colon = link.IndexOf(':', StringComparison.Ordinal);
        string scheme = colon > 0 ? link[..colon] : "";
        bool known = scheme.Equals("http", StringComparison.OrdinalIgnoreCase) || scheme.Equals("https", StringComparison.OrdinalIgnoreCase)
                     || scheme.Equals("market", StringComparison.OrdinalIgnoreCase);
        if (!known)
        {
            why = "only http, https and market links are opened";
            return false;
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out _))
        {
            why = "it is not a well-formed link";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>
    /// Reads "file://" followed by a path into a picture; a placeholder and a warning on any failure. A picture is
    /// decoded once per path and shared for as long as its file stays the same (size and time of the last write),
    /// so showing the bus again does not make another full-size copy.
    /// </summary>
    public Texture ReadPicture(string fileUrl)
    {
        (long Length, DateTime Written)? stamp = FileStamp(fileUrl);
        for (int i = 0; i < _pictures.Count; i++)
        {
            PictureEntry e = _pictures[i];
            if (e.Url != fileUrl) continue;
            if (stamp == (e.Length, e.Written))
            {
                // Most recently used last, so the oldest is the one to let go.
                _pictures.RemoveAt(i);
                _pictures.Add(e);
                return e.Picture;
            }
            _pictures.RemoveAt(i);
            break;
        }
        if (stamp is not { } s) return PictureReader.ReadFileUrl(fileUrl, Engine.Log);
        string path = fileUrl["file://".Length..];
        // A failure is not kept: the reader says why (once more) and the next showing tries again.
        if (!PictureReader.TryReadFile(path, out Texture? picture, out _)) return PictureReader.ReadFile(path, Engine.Log);
        if (_pictures.Count == MaxSharedPictures) _pictures.RemoveAt(0);
        _pictures.Add(new PictureEntry(fileUrl, s.Length, s.Written, picture!));
        return picture!;
    }

    private const int MaxSharedPictures = 4;

    private sealed record PictureEntry(string Url, long Length, DateTime Written, Texture Picture);

    private readonly List<PictureEntry> _pictures = [];

    private static (long, DateTime)? FileStamp(string fileUrl)
    {
        if (fileUrl == null || !fileUrl.StartsWith("file://", StringComparison.Ordinal)) return null;
        try
        {
            var info = new FileInfo(fileUrl["file://".Length..]);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Reports, on the main thread, openers that failed after they started.</summary>
    public override void OnEndOfFrame()
    {
        while (_lateProblems.TryDequeue(out string? p)) Engine.Log.Warning(p);
    }
}
