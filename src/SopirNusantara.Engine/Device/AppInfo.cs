using System.Reflection;

namespace SopirNusantara.Engine.Device;

/// <summary>The application's name, version and package identifier.</summary>
public static class AppInfo
{
    public const string ProductName = "Sopir Nusantara";

    public const string PackageId = "id.sopirnusantara.game";

    /// <summary>The informational version of the game's executable (build metadata after '+' left out).</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        // Under a test runner the entry assembly is the runner's: take ours then.
        Assembly? entry = Assembly.GetEntryAssembly();
        Assembly source = entry?.GetCustomAttribute<AssemblyProductAttribute>()?.Product == ProductName ? entry : typeof(AppInfo).Assembly;
        string? v = source.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? source.GetName().Version?.ToString();
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? v[..plus] : v;
    }
}
