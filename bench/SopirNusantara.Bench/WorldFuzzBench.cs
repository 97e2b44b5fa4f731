/*
 * Drives the world reader with damaged copies of the shipped world and turns what happens into
 * printed figures and an exit code. TryRun parses the command line and hands over to Run, which
 * draws each damaged text from Mutate, reads it on a pool thread under a time limit and tallies
 * the outcome. Mutate works on raw bytes, on tokens from Tokenize or on the parsed tree through
 * OnTree and Collect, and one seeded random source feeds all of them in sequence. Accepted texts
 * are kept until the fuzzing loop ends, then each goes through BuildInScene in an engine of its
 * own. Heaviest builds one further text close to the size limits, which is read once and reported.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using SopirNusantara.Content;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>
/// Mutated world files through the real reader and checks, in this process:
///   fuzz-worlds [--files 2000] [--build 8] [--seed 1] [--seconds 10] [--megabytes 512]
/// Each file is the shipped world's JSON with one to three mutations (bit flips, a cut, tokens swapped, dropped or
/// repeated, a number replaced by an extreme, a value replaced by null, an item repeated thousands of times). Each read
/// runs on a worker with a time cap; what it allocates is measured against the memory cap. It prints how many were
/// refused, loaded with warnings and loaded clean, exceptions that escaped, reads over the time or memory cap, and the
/// peak memory. Then up to --build of the files that passed every check (and differ from the shipped world) go on into
/// the real scene build, headless: each must either load or end as a load error naming the world file.
/// The exit code is 1 when anything escaped, hung or went over a cap.
/// </summary>
public static class WorldFuzzBench
{
    /// <summary>
    /// Returns false only when the first argument is not this command, leaving the arguments to the
    /// caller. Once the command is recognised it returns true, and the outcome is carried by
    /// exitCode alone.
    /// </summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "fuzz-worlds") return false;
        // At least one path must follow --try. This mode mutates nothing and leaves exitCode at 0,
        // whatever becomes of the named files.
        if (args.Length > 2 && args[1] == "--try")
        {
            // Named files straight into the scene build, to see what the builder makes of them.
            foreach (string path in args[2..])
            {
                // The size limit is applied while reading, so a file that can't be read or is too
                // large is reported and the remaining paths still get their turn.
                if (!BoundedFile.TryReadText(path, WorldLimits.MaxFileBytes, out string? text, out string? problem))
                {
                    Console.WriteLine($"{path}: {problem}");
                    continue;
                }
                bool? built = BuildInScene(text!, out string? said);
                Console.WriteLine($"{path}: {(built == true ? "built" : built == false ? "load error: " + said : "failed otherwise")}");
            }
            return true;
        }
        int files = 2000, build = 8, seed = 1, seconds = 10, megabytes = 512;
        // The value is parsed before the name is looked at, so every token after the first option
        // position tried must be a whole number or int.Parse throws. A known option moves i on by
        // two: with "--files 500 --seed 7", i goes from 1 to 3. The default case undoes the i++ in
        // the switch and so moves on by one. A last option without a value is ignored.
        for (int i = 1; i + 1 < args.Length; i++)
        {
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i++])
            {
                case "--files": files = v; break;
                case "--build": build = v; break;
                case "--seed": seed = v; break;
                case "--seconds": seconds = v; break;
                case "--megabytes": megabytes = v; break;
                default: i--; break;
            }
        }
        // The long factors keep the product out of int arithmetic, where 2048 MB would already
        // overflow.
        exitCode = Run(files, build, seed, TimeSpan.FromSeconds(seconds), megabytes * 1024L * 1024L);
        return true;
    }

    /// <summary>
    /// Runs three stages in order: the measured mutated reads, one read of the heaviest text, then
    /// the scene builds of the texts kept in passed. Only the first and last affect the returned
    /// exit code.
    /// </summary>
    private static int Run(int files, int build, int seed, TimeSpan timeCap, long memoryCap)
    {
        string shipped = WorldFile.DefaultText;
        // The same seed and shipped text give the same run of files, as Mutate is the only user of
        // this generator and runs on this thread. Adding or removing one draw changes every file
        // after it.
        var random = new Random(seed);
        int refused = 0, warned = 0, clean = 0, escaped = 0, hung = 0, overMemory = 0;
        long maxAllocated = 0;
        string maxWhat = "";
        double maxMs = 0, totalMs = 0;
        var passed = new List<string>();
        var kinds = new Dictionary<string, int>(StringComparer.Ordinal);
        // An unmeasured read first, so that one-time compilation and set-up do not count against
        // file 0.
        _ = WorldFile.Read(shipped, "warm-up.json");
        // The managed heap sampled every millisecond while a read runs, from a collected heap: the peak a read needs.
        long peakHeap = 0, peakRead = 0;
        string peakWhat = "";
        using var sampling = new CancellationTokenSource();
        var sampler = new Thread(() =>
        {
            while (!sampling.IsCancellationRequested)
            {
                // Passing false takes the figure without forcing a collection, so garbage not yet
                // collected is part of the peak. The loop below resets peakHeap for each file.
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        sampler.Start();
        long t0 = Stopwatch.GetTimestamp();
        for (int n = 0; n < files; n++)
        {
            (byte[] bytes, string what) = Mutate(shipped, random);
            // A mutation kind that occurs twice in one file counts twice, so these counts can add
            // up to more than the number of files.
            foreach (string k in what.Split('+')) kinds[k] = kinds.GetValueOrDefault(k) + 1;
            // The order matters: collect, take the baseline, reset the peak to it, and only then
            // start the read. Otherwise garbage from the previous file or from Mutate would show
            // up as this read's memory.
            GC.Collect();
            long baseline = GC.GetTotalMemory(true);
            peakHeap = baseline;
            long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            long start = Stopwatch.GetTimestamp();
            // On a worker, because a direct call could not be given up after the time cap. Wait
            // only stops waiting; it does not cancel the read.
            Task<WorldReadResult> read = Task.Run(() => WorldFile.Read(bytes, $"fuzz-{n}.json"));
            bool done;
            try
            {
                // Gives true when the read finished and false when the cap ran out. An exception
                // thrown by the reader arrives here wrapped in an AggregateException, hence the
                // InnerException below.
                done = read.Wait(timeCap);
            }
            catch (AggregateException e)
            {
                escaped++;
                Console.WriteLine($"file {n} ({what}): {e.InnerException?.GetType().Name} escaped: {e.InnerException?.Message}");
                continue;
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!done)
            {
                hung++;
                Console.WriteLine($"file {n} ({what}): no answer within {timeCap.TotalSeconds:0} s");
                continue;
            }
            // Counts everything allocated since the start, including what was already freed, so it
            // can be far above the peak heap. This sum, not the peak, is held against memoryCap.
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            if (peakHeap - baseline > peakRead) (peakRead, peakWhat) = (peakHeap - baseline, $"{what}, {bytes.Length / 1024} KB");
            if (allocated > maxAllocated) (maxAllocated, maxWhat) = (allocated, $"{what}, {bytes.Length / 1024} KB");
            // Going over the cap does not end the handling of this file: it is still timed and
            // still counted as refused, warned or clean.
            if (allocated > memoryCap)
            {
                overMemory++;
                Console.WriteLine($"file {n} ({what}): allocated {allocated / 1048576.0:F0} MB");
            }
            maxMs = Math.Max(maxMs, ms);
            totalMs += ms;
            WorldReadResult r = read.Result;
            // A missing layout is what marks a refusal; warnings matter only when there is a
            // layout.
            if (r.Layout == null) refused++;
            else if (r.Warnings.Count > 0) warned++;
            else clean++;
            // Only the first build texts that qualify are kept. The cheap tests come first, so
            // both JSON trees are parsed only while there is still room.
            if (r.Layout != null && passed.Count < build && Differs(bytes, shipped)) passed.Add(Encoding.UTF8.GetString(bytes));
        }
        double wallS = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        sampling.Cancel();
        // The sampler has ended before the heaviest read and the scene builds begin, so it adds
        // nothing to their work.
        sampler.Join();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine($"fuzz-worlds: {files} mutated world files (seed {seed}) in {wallS:F1} s");
        Console.WriteLine($"  mutations used: {string.Join(", ", kinds.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key} {k.Value}"))}");
        Console.WriteLine($"  refused {refused}, loaded with warnings {warned}, loaded clean {clean}");
        Console.WriteLine($"  exceptions escaping {escaped}, over {timeCap.TotalSeconds:0} s {hung}, over {memoryCap / 1048576} MB {overMemory}");
        // Reads that hung or threw added nothing to totalMs, so they are left out of the divisor.
        // Max with 1 avoids dividing by zero when none finished.
        Console.WriteLine($"  read time mean {totalMs / Math.Max(1, files - hung - escaped):F2} ms, max {maxMs:F1} ms; most allocated by one read {maxAllocated / 1048576.0:F1} MB ({maxWhat})");
        Console.WriteLine($"  peak managed heap of one read above a collected heap {peakRead / 1048576.0:F0} MB ({peakWhat}); process peak working set {self.PeakWorkingSet64 / 1048576.0:F0} MB (the mutations' trees included)");

        // The heaviest file the structure checks let through to the layout: every height source and all the road.
        string heavy = Heaviest(shipped);
        long heavyBefore = GC.GetTotalAllocatedBytes(precise: true);
        long heavyStart = Stopwatch.GetTimestamp();
        WorldReadResult heavyRead = WorldFile.Read(heavy, "heaviest.json");
        double heavyMs = Stopwatch.GetElapsedTime(heavyStart).TotalMilliseconds;
        Console.WriteLine($"  heaviest laid-out file ({heavy.Length / 1024} KB, {WorldLimits.MaxHeightSources} height sources, {WorldLimits.MaxTotalRoadLength / 1000:0} km of road): " +
            $"read in {heavyMs:F0} ms, allocated {(GC.GetTotalAllocatedBytes(precise: true) - heavyBefore) / 1048576.0:F0} MB, {heavyRead.Faults.Count} faults listed (first: {(heavyRead.Faults.Count > 0 ? heavyRead.Faults[0] : "none")})");

        int builtOk = 0, shownAsLoadError = 0, otherwise = 0;
        foreach (string text in passed)
        {
            // Three outcomes come back: true, false and null. False without a message falls
            // through to the default case together with null, and both count as failed otherwise.
            switch (BuildInScene(text, out string? said))
            {
                case true: builtOk++; break;
                case false when said != null:
                    shownAsLoadError++;
                    Console.WriteLine($"  build refused, shown as: {said}");
                    break;
                default: otherwise++; break;
            }
        }
        if (passed.Count > 0) Console.WriteLine($"  into the scene build: {passed.Count} files that passed the checks; built {builtOk}, ended as a load error naming the file {shownAsLoadError}, failed otherwise {otherwise}");
        // A load error that names the world file is an accepted ending and leaves the code at 0. A
        // build that failed otherwise makes it 1, just as an escape, a hang or too much memory
        // does.
        return escaped + hung + overMemory + otherwise > 0 ? 1 : 0;
    }

    /// <summary>
    /// Compares parsed content, not bytes, since a mutation may change nothing that counts: a
    /// number shifted by 0, or only the white space. Bytes that do not parse count as different.
    /// </summary>
    private static bool Differs(byte[] bytes, string shipped)
    {
        try
        {
            return !JsonNode.DeepEquals(JsonNode.Parse(bytes), JsonNode.Parse(shipped));
        }
        catch (System.Text.Json.JsonException)
        {
            return true;
        }
    }

    /// <summary>Loads the drive in the given world from the menu, as a player would; true when it is driving, false with what the load said when it failed.</summary>
    public static bool? BuildInScene(string worldText, out string? said)
    {
        // A fresh settings store, log and engine for each call, so no state or log line of an
        // earlier world can decide this result.
        said = null;
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        var log = new MemoryLogSink();
        var engine = new GameEngine(settings, new GameLog(log));
        GameContent.Register(engine, worldText: worldText);
        var host = new HeadlessHost(engine);
        engine.Scenes.Load(SceneNames.GameMenu);
        host.RunFrames(2);
        SceneLoad? load = engine.Scenes.LoadInBackground(SceneNames.GamePlay);
        // Gives up after 2000 frames. A load that is still running then, or was never started,
        // matches neither branch below and ends as null.
        for (int frame = 0; frame < 2000 && load is { IsDone: false }; frame++) host.RunFrames(1);
        if (load is { IsDone: true, Failed: false })
        {
            // Thirty more frames let the new scene run before its name is checked.
            host.RunFrames(30);
            return engine.ActiveScene.Name == SceneNames.GamePlay;
        }
        if (load is { Failed: true })
        {
            foreach ((LogLevel Level, string Message) l in log.Lines)
            {
                // Only an error line that begins with the world file's name counts as a proper
                // refusal. A load that failed with any other message gives null.
                if (l.Level == LogLevel.Error && l.Message.StartsWith(WorldFile.DefaultName + ": ", StringComparison.Ordinal))
                {
                    said = l.Message;
                    return false;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Fills the height sources first with hills, then lakes, then river legs, and the road length
    /// last. It relies on the shipped world having islands, lakes, edges and a first river with
    /// points.
    /// </summary>
    private static string Heaviest(string shipped)
    {
        JsonNode root = JsonNode.Parse(shipped)!;
        JsonNode terrain = root["terrain"]!;
        // What is left of the limit after the sources that stay. A river counts by its legs, one
        // fewer than its points. The shipped hills are not subtracted because the new list
        // replaces them.
        int sources = WorldLimits.MaxHeightSources - terrain["islands"]!.AsArray().Count - 1 - (terrain["rivers"]![0]!["points"]!.AsArray().Count - 1) - terrain["lakes"]!.AsArray().Count;
        var hills = new JsonArray();
        for (int i = 0; i < Math.Min(sources, WorldLimits.MaxHills); i++) hills.Add(new JsonObject { ["name"] = $"Bukit {i}", ["centre"] = new JsonArray(50f + i, 3800f), ["radius"] = 20f, ["height"] = 5f });
        terrain["hills"] = hills;
        sources -= hills.Count;
        var lakes = terrain["lakes"]!.AsArray();
        for (int i = 0; lakes.Count < WorldLimits.MaxLakes && sources > 0; i++, sources--) lakes.Add(new JsonObject { ["name"] = $"Danau {i}", ["centre"] = new JsonArray(7000f, 50f + i), ["radius"] = 5f });
        // The rest as the legs of one more river, out in the sea's corner.
        var points = new JsonArray(new JsonArray(10f, 10f));
        // One point for each source left, after the starting point: 3 sources give 4 points and so
        // 3 legs. The alternating x keeps neighbouring points apart.
        for (int i = 0; i < sources; i++) points.Add(new JsonArray(i % 2 == 0 ? 300f : 10f, 10f + i));
        terrain["rivers"]!.AsArray().Add(new JsonObject { ["name"] = "Kali Panjang", ["points"] = points, ["width"] = 2f });
        // Long roads back and forth across both islands between two junctions, up to the total allowed.
        JsonArray edges = root["edges"]!.AsArray();
        // A running estimate, not a measured length. Each road adds 14 × 6,700 = 93,800, the
        // distance between x 200 and 6900 taken 14 times, and the 95,000 in the loop condition
        // keeps the estimate below the limit.
        double length = 28_000;
        for (int n = 0; length + 95_000 < WorldLimits.MaxTotalRoadLength; n++)
        {
            var via = new JsonArray();
            // The rows of one road span 13 × 20 = 260, less than the step of 300 to the next road:
            // the first uses 400 to 660 and the second starts at 700.
            for (int k = 0; k < 14; k++) via.Add(new JsonArray(k % 2 == 0 ? 6900f : 200f, 400f + n * 300f + k * 20f));
            edges.Add(new JsonObject { ["id"] = $"panjang-{n}", ["from"] = "G", ["to"] = "KA", ["via"] = via });
            length += 14 * 6_700;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Kept as text so that the exact spelling reaches the reader, such as "-0", or "1e39", which
    /// is beyond the range of a float while "1e38" is not.
    /// </summary>
    private static readonly string[] s_extremes =
        ["0", "-0", "-1", "1e38", "-1e38", "1e39", "-1e39", "1e-45", "2147483647", "-2147483648", "2e10", "0.001", "1e9", "400000", "3.5e-9", "-7040"];

    /// <summary>
    /// Applies one to three mutations, each to the result of the one before, and returns the bytes
    /// with their labels joined by "+". A label is added even when the helper found nothing to
    /// change and gave the text back as it was.
    /// </summary>
    private static (byte[] Bytes, string What) Mutate(string json, Random random)
    {
        int count = random.Next(1, 4);
        string text = json;
        var what = new List<string>();
        byte[]? bytes = null;
        for (int m = 0; m < count; m++)
        {
            // Values 0 to 7. Kinds 3 and 6 share a label, so extreme numbers come up twice as
            // often as the other kinds, and 7 falls to the default.
            int kind = random.Next(8);
            switch (kind)
            {
                case 0:
                {
                    bytes = Encoding.UTF8.GetBytes(text);
                    int flips = random.Next(1, 9);
                    for (int f = 0; f < flips; f++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    what.Add("bit-flips");
                    // Flipped bytes may not be text any more: they go to the reader as they are.
                    return (bytes, string.Join("+", what));
                }
                case 1:
                    // The cut may fall anywhere, even at 0, which leaves an empty text. Later
                    // mutations that need a tree or enough tokens then return it unchanged.
                    text = text[..random.Next(text.Length)];
                    what.Add("cut");
                    break;
                case 2:
                    text = Tokens(text, random);
                    what.Add("tokens");
                    break;
                case 3:
                    text = ReplaceNumber(text, random);
                    what.Add("extreme-number");
                    break;
                case 4:
                    text = OnTree(text, random, nullify: true);
                    what.Add("null");
                    break;
                case 5:
                    text = OnTree(text, random, nullify: false);
                    what.Add("repeated-item");
                    break;
                case 6:
                    text = ReplaceNumber(text, random);
                    text = ReplaceNumber(text, random);
                    what.Add("extreme-number");
                    break;
                default:
                    // Odd but in range: these pass the checks more often and so reach the builder.
                    for (int k = random.Next(1, 6); k > 0; k--) text = ScaleNumber(text, random);
                    what.Add("scaled-number");
                    break;
            }
        }
        return (Encoding.UTF8.GetBytes(text), string.Join("+", what));
    }

    /// <summary>The JSON's tokens: strings, numbers, words and single punctuation marks, each with its place.</summary>
    private static List<(int Start, int Length)> Tokenize(string text)
    {
        // Never fails on broken JSON, which matters because earlier mutations may have damaged the
        // text. For {"x": -1.5} it gives five tokens, starting at 0, 1, 4, 6 and 10.
        var tokens = new List<(int, int)>();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            int start = i;
            if (c == '"')
            {
                i++;
                while (i < text.Length && text[i] != '"') i += text[i] == '\\' ? 2 : 1;
                // Steps over the closing quote. The clamp is for a string that is never closed or
                // ends in a backslash, where i would otherwise pass the end of the text.
                i = Math.Min(text.Length, i + 1);
            }
            else if (char.IsLetterOrDigit(c) || c == '-' || c == '.' || c == '+')
            {
                while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] is '-' or '.' or '+')) i++;
            }
            else i++;
            tokens.Add((start, i - start));
        }
        return tokens;
    }

    private static string Tokens(string text, Random random)
    {
        List<(int Start, int Length)> tokens = Tokenize(text);
        if (tokens.Count < 2) return text;
        (int Start, int Length) a = tokens[random.Next(tokens.Count)], b = tokens[random.Next(tokens.Count)];
        // Puts the two picks in text order, which the slices of the swap below depend on.
        if (a.Start > b.Start) (a, b) = (b, a);
        string ta = text.Substring(a.Start, a.Length), tb = text.Substring(b.Start, b.Length);
        switch (random.Next(3))
        {
            // The guard fails when both picks are the same token, and the draw then falls to the
            // repeat case. With 1,2 and both numbers picked, the swap gives 2,1.
            case 0 when a.Start + a.Length <= b.Start: // swap
                return text[..a.Start] + tb + text[(a.Start + a.Length)..b.Start] + ta + text[(b.Start + b.Length)..];
            case 1: // drop
                return text.Remove(a.Start, a.Length);
            default: // repeat
                // The copy goes in directly before the token with nothing between, so a 5 becomes
                // 55 while a bracket is doubled.
                return text.Insert(a.Start, ta);
        }
    }

    private static string ReplaceNumber(string text, Random random)
    {
        List<(int Start, int Length)> tokens = Tokenize(text);
        // Strings begin with their quote, so digits inside a name are not touched.
        var numbers = tokens.FindAll(t => t.Length > 0 && (char.IsDigit(text[t.Start]) || text[t.Start] == '-'));
        if (numbers.Count == 0) return text;
        (int start, int length) = numbers[random.Next(numbers.Count)];
        return string.Concat(text.AsSpan(0, start), s_extremes[random.Next(s_extremes.Length)], text.AsSpan(start + length));
    }

    private static string ScaleNumber(string text, Random random)
    {
        List<(int Start, int Length)> tokens = Tokenize(text);
        var numbers = tokens.FindAll(t => t.Length > 0 && (char.IsDigit(text[t.Start]) || text[t.Start] == '-'));
        if (numbers.Count == 0) return text;
        (int start, int length) = numbers[random.Next(numbers.Count)];
        // A token may start like a number and still not be one, such as 1-2 after an earlier
        // mutation; the text then stays as it is.
        if (!double.TryParse(text.AsSpan(start, length), NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) return text;
        // For 40 the four cases give 20 to just under 80, -40, a whole step to between -10 and 90,
        // or a whole number from 0 to 40.
        double scaled = random.Next(4) switch { 0 => v * (0.5 + random.NextDouble() * 1.5), 1 => -v, 2 => v + random.Next(-50, 51), _ => Math.Round(v * random.NextDouble()) };
        // At most three decimals and no exponent, with a point whatever the machine's culture is.
        return string.Concat(text.AsSpan(0, start), scaled.ToString("0.###", CultureInfo.InvariantCulture), text.AsSpan(start + length));
    }

    // On the parsed tree: a value somewhere set to null, or an item of some list repeated many times.
    private static string OnTree(string text, Random random, bool nullify)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return text;
        }
        if (root == null) return text;
        var places = new List<(JsonNode Parent, object Key)>();
        Collect(root, places);
        // Only list items can be repeated, and those are the places with an int key; property
        // names are strings.
        if (!nullify) places.RemoveAll(p => p.Key is not int);
        if (places.Count == 0) return text;
        (JsonNode parent, object key) = places[random.Next(places.Count)];
        if (nullify)
        {
            if (key is int i) parent.AsArray()[i] = null;
            else parent.AsObject()[(string)key] = null;
        }
        else if (key is int j && parent.AsArray()[j] is { } item)
        {
            // The sizes run from a slight repetition to one meant to strain the limits on counts.
            int copies = random.Next(4) switch { 0 => 2, 1 => 100, 2 => 5000, _ => 50_000 };
            JsonArray list = parent.AsArray();
            // A JsonNode can have only one parent, so each added item has to be a clone.
            for (int c = 0; c < copies; c++) list.Add(item.DeepClone());
        }
        string result = root.ToJsonString();
        // The reader refuses more than its cap unread; keep the mutated file under it so the checks see it.
        return result.Length < WorldLimits.MaxFileBytes ? result : text;
    }

    /// <summary>
    /// Lists every place a value can sit, as its parent and a property name or index, including
    /// places that hold null. {"a":[1,null]} gives three: "a", index 0 and index 1. The root has no
    /// parent and so is not listed.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, object)> places)
    {
        if (node is JsonObject o)
        {
            foreach (KeyValuePair<string, JsonNode?> p in o)
            {
                places.Add((o, p.Key));
                if (p.Value != null) Collect(p.Value, places);
            }
        }
        else if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++)
            {
                places.Add((a, i));
                if (a[i] != null) Collect(a[i]!, places);
            }
        }
    }
}
