using SopirNusantara.Content.Buses;

namespace SopirNusantara.Content.Mods;

/// <summary>The mod kit's commands: check a mod as the game would load it, and write a bus of the game out as example mods.</summary>
public static class ModKit
{
    /// <summary>Prints the mod's state, its problems and warnings; 0 when it would load, 1 when it would be refused.</summary>
    public static int Check(string dir, TextWriter output)
    {
        if (!Directory.Exists(dir))
        {
            output.WriteLine($"{dir}: folder itu tidak ada");
            return 1;
        }
        ModReport r = ModLoader.Read(dir);
        string? forBus = r.Kind == ModKind.Livery ? r.LiveryFor : r.Kind == ModKind.Horn ? r.HornFor : null;
        if (r.State == ModState.Loaded && forBus != null && !BusCatalogue.All.Any(b => ModLoader.Matches(b, forBus)))
        {
            r.Warnings.Add($"busnya '{forBus}' bukan bus gim ini: mod ini hanya dimuat bersama bus mod bernama itu");
        }
        output.WriteLine($"{r.Name} {r.Version} ({r.Kind?.ToString().ToLowerInvariant() ?? "?"}) oleh {(r.Author.Length > 0 ? r.Author : "?")}: {(r.State == ModState.Loaded ? "akan dimuat" : "akan ditolak")}");
        foreach (string p in r.Problems) output.WriteLine("  masalah: " + p);
        foreach (string w in r.Warnings) output.WriteLine("  catatan: " + w);
        if (r.Bus?.ModModel is { } m) output.WriteLine($"  model: {m.Parts.Count} bagian, {m.TriangleCount} segitiga");
        return r.State == ModState.Loaded ? 0 : 1;
    }

    public static int Export(string busId, string folder, TextWriter output, TextWriter error)
    {
        BusDesign? bus = BusCatalogue.All.FirstOrDefault(b => b.Id == busId);
        if (bus == null)
        {
            error.WriteLine($"There is no bus '{busId}'. Buses: {string.Join(", ", BusCatalogue.All.Select(b => b.Id))}");
            return 2;
        }
        foreach (string dir in BusModExporter.Export(bus, folder)) output.WriteLine("wrote " + dir);
        return 0;
    }
}
