using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Mods;

namespace SopirNusantara.Content.Tests.Mods;

/// <summary>The exporter's three mods of the first catalogue bus, written once for a test class; copied into each test's own mods folder.</summary>
public sealed class ExampleMods : IDisposable
{
    public ExampleMods()
    {
        Root = Directory.CreateTempSubdirectory("mod-contoh-").FullName;
        Folders = BusModExporter.Export(BusCatalogue.All[0], Root);
    }

    public string Root { get; }

    /// <summary>The bus, livery and horn mods' folders.</summary>
    public string[] Folders { get; }

    /// <summary>A fresh mods folder holding copies of the three.</summary>
    public string NewModsFolder()
    {
        string mods = Directory.CreateTempSubdirectory("mods-").FullName;
        foreach (string f in Folders) Copy(f, Path.Combine(mods, Path.GetFileName(f)));
        return mods;
    }

    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
