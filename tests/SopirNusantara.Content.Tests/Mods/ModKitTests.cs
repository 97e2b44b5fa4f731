/*
 * Runs the game as a separate process and judges it by exit code and printed text. One test
 * exports the mods for a bus into a temporary folder, checks each of them, then spoils the bus
 * mod's mod.json and expects the check to list both faults.
 */
namespace SopirNusantara.Content.Tests.Mods;

/// <summary>The mod kit from the command line: the exporter writes mods that --check-mod passes; a broken one fails it with every problem.</summary>
public sealed class ModKitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mod-kit-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_exported_mods_pass_the_check_and_a_broken_one_fails_it_with_every_problem()
    {
        GameProcess.Result export = GameProcess.Run(["--export-bus-mod", "tingkat", _dir]);
        Assert.Equal(0, export.ExitCode);
        string[] folders = Directory.GetDirectories(_dir);
        Assert.Equal(3, folders.Length);
        foreach (string mod in folders)
        {
            GameProcess.Result ok = GameProcess.Run(["--check-mod", mod]);
            // The process output is the failure message, so a refused mod shows its reasons in the
            // test log.
            Assert.True(ok.ExitCode == 0, ok.StdOut + ok.StdErr);
            Assert.Contains("akan dimuat", ok.StdOut, StringComparison.Ordinal);
        }

        string bus = Path.Combine(_dir, "tingkat-ekspor");
        string json = File.ReadAllText(Path.Combine(bus, "mod.json"));
        // Replace does nothing when its text is absent, so the exporter must write exactly these
        // two strings; otherwise the mod stays valid and the exit code below is not 1.
        File.WriteAllText(Path.Combine(bus, "mod.json"), json.Replace("\"massKg\": 16500", "\"massKg\": -5", StringComparison.Ordinal).Replace("\"bus.gltf\"", "\"/tmp/bus.gltf\"", StringComparison.Ordinal));
        GameProcess.Result bad = GameProcess.Run(["--check-mod", bus]);
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains("akan ditolak", bad.StdOut, StringComparison.Ordinal);
        Assert.Contains("masalah: \"bus.massKg\" bernilai -5, di luar 1000..60000", bad.StdOut, StringComparison.Ordinal);
        Assert.Contains("masalah: model '/tmp/bus.gltf' adalah jalur mutlak", bad.StdOut, StringComparison.Ordinal);

        // An unknown bus id exits with 2, while a missing mod folder exits with 1, like a refused
        // mod.
        Assert.Equal(2, GameProcess.Run(["--export-bus-mod", "truk", _dir]).ExitCode);
        Assert.Equal(1, GameProcess.Run(["--check-mod", Path.Combine(_dir, "tidak-ada")]).ExitCode);
    }
}
