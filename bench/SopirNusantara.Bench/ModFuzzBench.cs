using System.Diagnostics;
using System.Text;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Mods;

namespace SopirNusantara.Bench;

/// <summary>
/// "mod-fuzz [N] [SEED] [--keep DIR]": mutated copies of the example mods (the bus's glTF JSON, its buffer, the same model packed as
/// a .glb, its mod.json and body picture, and the horn's sound) read through the real loader, one at a time with a watchdog. Reports how many were
/// refused or loaded, exceptions that escaped the loader, faults caught only by its last guard (each a check we
/// lack), reads that hung past the watchdog, the slowest read and the process's peak resident memory.
/// </summary>
public static class ModFuzzBench
{
    private static readonly TimeSpan s_watchdog = TimeSpan.FromSeconds(10);

    public static bool TryRun(string[] args, out int exit)
    {
        exit = 0;
        if (args.Length == 0 || args[0] != "mod-fuzz") return false;
        int n = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        int seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
        string? keep = args.Length > 4 && args[3] == "--keep" ? args[4] : null;
        exit = Run(n, seed, keep);
        return true;
    }

    /// <summary>keep: a folder where each mod that escaped or reached the last guard is copied, for a test case.</summary>
    private static int Run(int n, int seed, string? keep)
    {
        string root = Directory.CreateTempSubdirectory("mod-fuzz-").FullName;
        try
        {
            string[] examples = BusModExporter.Export(BusCatalogue.All[0], root);
            string example = examples[0], hornExample = examples[2];
            byte[] picture = File.ReadAllBytes(Path.Combine(example, "badan.png"));
            byte[] sound = File.ReadAllBytes(Path.Combine(hornExample, "klakson.wav"));
            byte[] gltf = File.ReadAllBytes(Path.Combine(example, "bus.gltf"));
            byte[] bin = File.ReadAllBytes(Path.Combine(example, "bus.bin"));
            byte[] manifest = File.ReadAllBytes(Path.Combine(example, "mod.json"));
            byte[] glb = Glb(gltf, bin);
            byte[] glbManifest = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(manifest).Replace("bus.gltf", "bus.glb", StringComparison.Ordinal));
            var rng = new Random(seed);
            int loaded = 0, refused = 0, escaped = 0, guarded = 0, hung = 0;
            double slowest = 0;
            var firstFaults = new List<string>();
            string work = Path.Combine(root, "uji");
            for (int i = 0; i < n; i++)
            {
                if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
                ExampleCopy(i % 6 == 5 ? hornExample : example, work);
                // One target a round: the JSON text, the buffer, the packed model, the descriptor, a picture or a sound.
                switch (i % 6)
                {
                    case 0: File.WriteAllBytes(Path.Combine(work, "bus.gltf"), Mutate(gltf, rng, text: true)); break;
                    case 1: File.WriteAllBytes(Path.Combine(work, "bus.bin"), Mutate(bin, rng, text: false)); break;
                    case 2:
                        File.WriteAllBytes(Path.Combine(work, "bus.glb"), Mutate(glb, rng, text: false));
                        File.WriteAllBytes(Path.Combine(work, "mod.json"), glbManifest);
                        break;
                    case 3: File.WriteAllBytes(Path.Combine(work, "mod.json"), Mutate(manifest, rng, text: true)); break;
                    case 4: File.WriteAllBytes(Path.Combine(work, "badan.png"), Mutate(picture, rng, text: false)); break;
                    default: File.WriteAllBytes(Path.Combine(work, "klakson.wav"), Mutate(sound, rng, text: false)); break;
                }
                var watch = Stopwatch.StartNew();
                Task<ModReport> read = Task.Run(() => ModLoader.Read(work));
                try
                {
                    if (!read.Wait(s_watchdog))
                    {
                        hung++;
                        Console.Error.WriteLine($"round {i}: still reading after {s_watchdog.TotalSeconds:F0} s");
                        // The stuck read keeps its folder: go on in a new one.
                        work = Path.Combine(root, "uji" + i);
                        continue;
                    }
                }
                catch (AggregateException e)
                {
                    escaped++;
                    if (firstFaults.Count < 5) firstFaults.Add($"round {i}: escaped {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
                    continue;
                }
                slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
                ModReport r = read.Result;
                if (r.State == ModState.Loaded) loaded++;
                else refused++;
                if (r.Problems.Any(p => p.StartsWith("it could not be read:", StringComparison.Ordinal)))
                {
                    guarded++;
                    if (keep != null) ExampleCopy(work, Path.Combine(keep, "round-" + i));
                    if (firstFaults.Count < 5) firstFaults.Add($"round {i}: {r.Problems.First(p => p.StartsWith("it could not be read:", StringComparison.Ordinal))}");
                }
            }
            Console.WriteLine($"mod-fuzz: {n} mutated mods (seed {seed}): {loaded} loaded, {refused} refused; {escaped} exceptions escaped, " +
                              $"{guarded} caught only by the loader's last guard, {hung} hung past {s_watchdog.TotalSeconds:F0} s; slowest read {slowest:F0} ms; " +
                              $"peak resident {PeakKb() / 1024} MB");
            foreach (string f in firstFaults) Console.WriteLine("  " + f);
            return escaped + hung > 0 ? 1 : 0;
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A read still stuck on a file; the temporary folder stays.
            }
        }
    }

    private static void ExampleCopy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    private static readonly string[] s_tokens =
        ["1e400", "-1e400", "NaN", "null", "-1", "0", "4294967296", "99999999", "\"../../x\"", "\"/etc/passwd\"", "\"http://x/y\"", "[]", "{}", "\"\"", "true", "1.5"];

    /// <summary>A few random changes: bytes flipped, a stretch cut out or repeated, the end cut off, or (in text) a number or value swapped for a hostile one.</summary>
    private static byte[] Mutate(byte[] source, Random rng, bool text)
    {
        var b = new List<byte>(source);
        int changes = 1 + rng.Next(4);
        for (int c = 0; c < changes && b.Count > 0; c++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(text ? 6 : 5))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                case 1: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(64))); break;
                case 2:
                {
                    int len = Math.Min(b.Count - at, 1 + rng.Next(256));
                    b.InsertRange(at, b.GetRange(at, len));
                    break;
                }
                case 3: b.RemoveRange(at, b.Count - at); break;
                case 4:
                    for (int k = at; k < Math.Min(b.Count, at + 16); k++) b[k] = 0xFF;
                    break;
                default:
                {
                    // Replace the value after a ':' or inside a list with a hostile token.
                    int colon = b.IndexOf((byte)':', at);
                    if (colon < 0) break;
                    int end = colon + 1;
                    while (end < b.Count && b[end] != ',' && b[end] != '}' && b[end] != ']') end++;
                    b.RemoveRange(colon + 1, end - colon - 1);
                    b.InsertRange(colon + 1, Encoding.ASCII.GetBytes(s_tokens[rng.Next(s_tokens.Length)]));
                    break;
                }
            }
        }
        return [.. b];
    }

    private static byte[] Glb(byte[] gltf, byte[] bin)
    {
        string json = Encoding.UTF8.GetString(gltf).Replace("\"uri\": \"bus.bin\",", "", StringComparison.Ordinal);
        byte[] j = Encoding.UTF8.GetBytes(json);
        int jPad = (4 - j.Length % 4) % 4, bPad = (4 - bin.Length % 4) % 4;
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write("glTF"u8);
        w.Write(2);
        w.Write(12 + 8 + j.Length + jPad + 8 + bin.Length + bPad);
        w.Write(j.Length + jPad);
        w.Write(0x4E4F534A);
        w.Write(j);
        for (int i = 0; i < jPad; i++) w.Write((byte)' ');
        w.Write(bin.Length + bPad);
        w.Write(0x004E4942);
        w.Write(bin);
        for (int i = 0; i < bPad; i++) w.Write((byte)0);
        return s.ToArray();
    }

    private static long PeakKb()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        return 0;
    }
}
