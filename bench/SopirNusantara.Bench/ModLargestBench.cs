/*
 * Builds two oversized mods on disk, then times the loader on each in the same process. TryRun
 * claims the command line and picks the folder; Run writes every model, picture, sound and
 * descriptor before the first read, so generation stays out of the timings. Grid and Pattern
 * supply the bus's meshes and pictures, and PeakKb brackets the two reads with the kernel's memory
 * high-water mark.
 */
using System.Diagnostics;
using System.Numerics;
using SopirNusantara.Content.Mods;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// "mod-largest": a bus mod at the caps (a model of just under 200,000 triangles, body and glass pictures of 2048²
/// each) and a horn mod of two 30-second sounds, written to a temporary folder and read through the real loader:
/// the time of each read and the process's peak resident memory before and after. With "--into DIR" the two mods are
/// left in DIR (a mods folder) for timing the game's start with them.
/// </summary>
public static class ModLargestBench
{
    public static bool TryRun(string[] args, out int exit)
    {
        exit = 0;
        if (args.Length == 0 || args[0] != "mod-largest") return false;
        // The option counts only directly after the command name and with a folder behind it;
        // otherwise the mods go to a temporary folder.
        string? into = args.Length >= 3 && args[1] == "--into" ? Path.GetFullPath(args[2]) : null;
        exit = Run(into);
        return true;
    }

    /// <summary>
    /// Returns 0 even when the loader refuses a mod: the printed state and problems tell, not the
    /// exit code.
    /// </summary>
    private static int Run(string? into)
    {
        if (into != null) Directory.CreateDirectory(into);
        string root = into ?? Directory.CreateTempSubdirectory("mod-besar-").FullName;
        try
        {
            string bus = Path.Combine(root, "bus");
            Directory.CreateDirectory(bus);
            // 316 points a side give 2 × 315² = 198,450 triangles; the glass grid adds 2 more.
            Mesh grid = Grid(316);
            BusModExporter.WriteGltf(bus, "bus", [("Badan", grid, "badan", "badan.png"), ("Kaca", Grid(2), "kaca", "kaca.png")], []);
            File.WriteAllBytes(Path.Combine(bus, "badan.png"), PngFile.Encode(Pattern(2048, 2048, 1)));
            File.WriteAllBytes(Path.Combine(bus, "kaca.png"), PngFile.Encode(Pattern(2048, 2048, 2)));
            File.WriteAllText(Path.Combine(bus, "mod.json"),
                """{ "name": "Besar", "author": "Bench", "version": "1", "kind": "bus", "gameVersion": "0.1.0", "bus": { "model": "bus.gltf" } }""");

            string horn = Path.Combine(root, "klakson");
            Directory.CreateDirectory(horn);
            // One sample short of the loader's limit on length, so both sounds stay just under it.
            var samples = new float[(int)(ModLimits.MaxSoundSeconds * 44100) - 1];
            for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.05f);
            WavFile.Write(Path.Combine(horn, "a.wav"), samples, 44100, 1);
            WavFile.Write(Path.Combine(horn, "b.wav"), samples, 44100, 1);
            File.WriteAllText(Path.Combine(horn, "mod.json"),
                """{ "name": "Klakson Besar", "author": "Bench", "version": "1", "kind": "horn", "gameVersion": "0.1.0", "horn": { "horn": "a.wav", "telolet": "b.wav" } }""");

            long bytes = Directory.GetFiles(bus).Sum(f => new FileInfo(f).Length);
            GC.Collect();
            // This peak already includes building the mods and never falls, so the later figure
            // rises only if the reads go above it.
            long before = PeakKb();
            foreach (var (dir, what) in new[] { (bus, $"bus mod, {bytes / 1024} KB on disk"), (horn, "horn mod, 2 × 30 s at 44.1 kHz") })
            {
                var watch = Stopwatch.StartNew();
                ModReport r = ModLoader.Read(dir);
                double ms = watch.Elapsed.TotalMilliseconds;
                string model = r.Bus?.ModModel is { } m ? $", {m.TriangleCount} triangles" : "";
                Console.WriteLine($"mod-largest: {what}: {r.State}{model} in {ms:F0} ms{(r.Problems.Count > 0 ? ": " + string.Join("; ", r.Problems) : "")}");
            }
            Console.WriteLine($"mod-largest: peak resident {PeakKb() / 1024} MB (before the reads {before / 1024} MB)");
            return 0;
        }
        finally
        {
            // Only the temporary folder is removed, also after an exception; a folder the caller
            // named is kept.
            if (into == null) Directory.Delete(root, recursive: true);
        }
    }

    // A flat n×n grid of quads: 2(n−1)² triangles.
    private static Mesh Grid(int n)
    {
        var p = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                p[y * n + x] = new Vector3(x * 0.01f, 1f, y * 0.04f);
                uv[y * n + x] = new Vector2(x / (float)n, y / (float)n);
            }
        }
        var idx = new List<int>();
        for (int y = 0; y + 1 < n; y++)
        {
            for (int x = 0; x + 1 < n; x++)
            {
                int a = y * n + x;
                // Both triangles share the diagonal from a + 1 to a + n and wind the same way,
                // facing +Y by the right-hand rule. With n = 316 the first quad is 0, 316, 1 and
                // 1, 316, 317.
                idx.AddRange([a, a + n, a + 1, a + 1, a + n, a + n + 1]);
            }
        }
        var mesh = new Mesh("gelaran");
        mesh.Set(p, [.. idx], null, uv);
        return mesh;
    }

    private static Texture Pattern(int w, int h, int seed)
    {
        var t = new Texture(w, h);
        var rng = new Random(seed);
        for (int y = 0; y < h; y++)
        {
            // The casts keep the low eight bits, so x = 300, y = 0 gives red 44. The fixed seed
            // repeats the blue noise of 0 to 3 on each run.
            for (int x = 0; x < w; x++) t.SetPixel(x, y, (byte)(x ^ y), (byte)(x * 3 + seed), (byte)rng.Next(4), 255);
        }
        return t;
    }

    private static long PeakKb()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            // "VmHWM:   204800 kB" gives 204800, in kilobytes.
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        return 0;
    }
}
