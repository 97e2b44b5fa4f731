namespace SopirNusantara.Engine.Raylib.Tests;

/// <summary>A test that draws in a real window under a virtual screen; skipped where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun == null) Skip = "xvfb-run is not installed";
    }

    public static string? XvfbRun { get; } = Find("xvfb-run");

    private static string? Find(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
