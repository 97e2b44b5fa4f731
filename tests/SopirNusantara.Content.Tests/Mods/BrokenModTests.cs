/*
 * Puts one damaged mod at a time beside the exporter's three good ones and scans the folder as a
 * whole, so that a fault which spreads to its neighbours shows up too. Each entry of the case
 * table names the example to copy, the damage to do and a piece of the refusal text; the theory
 * looks the entry up by its key. The small helpers edit JSON, binary or sound files inside the
 * copy. Two further tests cover the limit on folders and a mod that is switched off.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Mods;
using SopirNusantara.TestKit;

namespace SopirNusantara.Content.Tests.Mods;

/// <summary>
/// Broken mods, each beside the three good example mods: the broken one is refused with a reason that names what is
/// wrong, and the good ones load all the same.
/// </summary>
public sealed class BrokenModTests(ExampleMods examples) : IClassFixture<ExampleMods>
{
    /// <summary>
    /// Folder names as the exporter writes them. A case joins its From to the mods folder, so a
    /// name that differs from the exporter's would make the copy fail before anything is tested.
    /// </summary>
    private const string Bus = "kota-ekspor", Horn = "kota-ekspor-klakson", Livery = "kota-ekspor-livery";

    /// <summary>
    /// Parses the file, lets the caller change the tree in place and writes all of it back. The
    /// file must still hold a JSON object at that point, so edits through here have to come before
    /// any damage to the syntax.
    /// </summary>
    private static void Json(string file, Action<JsonObject> edit)
    {
        JsonObject o = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        edit(o);
        File.WriteAllText(file, o.ToJsonString());
    }

    private static void Manifest(string mod, Action<JsonObject> edit) => Json(Path.Combine(mod, "mod.json"), edit);

    private static void Gltf(string mod, Action<JsonObject> edit) => Json(Path.Combine(mod, "bus.gltf"), edit);

    /// <summary>
    /// Setting through the indexer replaces a field or adds one that was not there, so the same
    /// helper serves for values the exporter leaves out. The manifest must have a "bus" object,
    /// which limits it to copies of the bus mod.
    /// </summary>
    private static void BusField(string mod, string key, JsonNode value) => Manifest(mod, o => o["bus"]![key] = value);

    // The first float of a buffer view (of the exported model: 0 positions, 1 normals, 2 picture coordinates) made NaN.
    private static void NaNAt(string mod, int view)
    {
        JsonObject g = JsonNode.Parse(File.ReadAllText(Path.Combine(mod, "bus.gltf")))!.AsObject();
        // Uses the view's own offset into bus.bin, so the buffer layout is not repeated here. For
        // view 2 the four bytes at that offset are the first vertex's first picture coordinate;
        // the rest of the buffer stays valid, so NaN is the only thing to complain of.
        int offset = (int)g["bufferViews"]![view]!["byteOffset"]!;
        byte[] b = File.ReadAllBytes(Path.Combine(mod, "bus.bin"));
        BitConverter.GetBytes(float.NaN).CopyTo(b, offset);
        File.WriteAllBytes(Path.Combine(mod, "bus.bin"), b);
    }

    /// <summary>
    /// Starts a program found on the path and waits for it. The pipe case needs mkfifo this way,
    /// which ties that case to a Unix-like system.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using Process p = Process.Start(program, args)!;
        p.WaitForExit();
        // A command that failed would leave the file merely missing, and the case would then be
        // refused for another reason than the one it is about.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Builds a silent WAV of the given length: one channel, 8000 samples a second, 16 bits each.
    /// For 2 seconds n is 16000, the data chunk is 32000 bytes and the whole file is 32044, a
    /// 44-byte header and then zeros.
    /// </summary>
    private static byte[] Wav(float seconds)
    {
        int n = (int)(seconds * 8000);
        var b = new MemoryStream();
        var w = new BinaryWriter(b);
        // The u8 literals go out as bare bytes. Writing a string here would put a length in front
        // of it and spoil the header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 bytes of header less 8 is 36, plus
        // two bytes a sample.
        w.Write(36 + n * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        // These must agree with the rate and the sample size: 8000 samples of 2 bytes make 16000
        // bytes a second, and then come 2 bytes a frame and 16 bits a sample.
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        w.Write(new byte[n * 2]);
        return b.ToArray();
    }

    /// <summary>Each case: which example the broken mod starts from, what is done to it, and a piece of the reason expected.</summary>
    private static readonly Dictionary<string, (string From, Action<string> Break, string Reason)> s_cases = new()
    {
        ["bad JSON"] = (Bus, m => File.WriteAllText(Path.Combine(m, "mod.json"), "{ \"name\": \"Rusak\", "), "bukan JSON yang sah"),
        ["mod.json not UTF-8"] = (Bus, m => File.WriteAllBytes(Path.Combine(m, "mod.json"), [.. "{ \"name\": \"R"u8, 0xC3, 0x28, .. "\" }"u8]), "bukan teks UTF-8"),
        ["no mod.json"] = (Bus, m => File.Delete(Path.Combine(m, "mod.json")), "tidak ada berkas 'mod.json'"),
        ["missing model"] = (Bus, m => File.Delete(Path.Combine(m, "bus.gltf")), "tidak ada berkas 'bus.gltf'"),
        ["missing buffer"] = (Bus, m => File.Delete(Path.Combine(m, "bus.bin")), "tidak ada berkas 'bus.bin'"),
        ["model path out of the folder"] = (Bus, m => BusField(m, "model", "../kota-ekspor/bus.gltf"), "naik keluar dari folder mod"),
        ["absolute model path"] = (Bus, m => BusField(m, "model", "/etc/hostname.gltf"), "jalur mutlak"),
        ["buffer out of the folder"] = (Bus, m => Gltf(m, g => g["buffers"]![0]!["uri"] = "../kota-ekspor/bus.bin"), "naik keluar dari folder mod"),
        ["buffer on the network"] = (Bus, m => Gltf(m, g => g["buffers"]![0]!["uri"] = "https://example.com/bus.bin"), "jaringan"),
        ["picture with an encoded '..'"] = (Bus, m => Gltf(m, g => g["images"]![0]!["uri"] = "%2E%2E/kota-ekspor/badan.png"), "naik keluar dari folder mod"),
        ["buffer a link out"] = (Bus, m => { File.Delete(Path.Combine(m, "bus.bin")); File.CreateSymbolicLink(Path.Combine(m, "bus.bin"), Path.Combine(m, "..", Bus, "bus.bin")); }, "adalah tautan"),
        ["model a pipe"] = (Bus, m => { File.Delete(Path.Combine(m, "bus.gltf")); Run("mkfifo", Path.Combine(m, "bus.gltf")); }, "pipa"),
        ["model far too big"] = (Bus, m => { using var f = File.Create(Path.Combine(m, "huge.glb")); f.SetLength(ModLimits.MaxModelBytes + 1); BusField(m, "model", "huge.glb"); }, "lebih dari 32 MB"),
        ["too many nodes"] = (Bus, m => Gltf(m, g => { var nodes = g["nodes"]!.AsArray(); for (int i = 0; i < ModLimits.MaxNodes; i++) nodes.Add(new JsonObject()); }), "lebih dari 1000"),
        ["nodes in a loop"] = (Bus, m => Gltf(m, g => { g["nodes"]![0]!["children"] = new JsonArray(1); g["nodes"]![1]!["children"] = new JsonArray(0); }), "berputar"),
        ["cut-off .glb"] = (Bus, m => { File.WriteAllBytes(Path.Combine(m, "bus.glb"), [.. "glTF"u8, 2, 0, 0, 0, 200, 0, 0, 0]); BusField(m, "model", "bus.glb"); }, "terpotong"),
        ["accessor without a type"] = (Bus, m => Gltf(m, g => g["accessors"]![2]!["type"] = null), "accessor 2 tidak punya jenis yang sah"),
        ["accessor past its buffer"] = (Bus, m => Gltf(m, g => g["accessors"]![0]!["count"] = 100_000), "rusak"),
        ["NaN in a position"] = (Bus, m => { byte[] b = File.ReadAllBytes(Path.Combine(m, "bus.bin")); BitConverter.GetBytes(float.NaN).CopyTo(b, 0); File.WriteAllBytes(Path.Combine(m, "bus.bin"), b); }, "Invalid Position"),
        ["NaN in a picture coordinate"] = (Bus, m => NaNAt(m, view: 2), "koordinat gambar yang bukan angka biasa"),
        ["infinity in a node's transform"] = (Bus, m => File.WriteAllText(Path.Combine(m, "bus.gltf"), File.ReadAllText(Path.Combine(m, "bus.gltf")).Replace("\"mesh\": 0", "\"mesh\": 0, \"translation\": [1e400, 0, 0]", StringComparison.Ordinal)), "bukan angka biasa"),
        ["unsupported extension"] = (Bus, m => Gltf(m, g => { g["extensionsUsed"] = new JsonArray("KHR_draco_mesh_compression"); g["extensionsRequired"] = new JsonArray("KHR_draco_mesh_compression"); }), "KHR_draco_mesh_compression"),
        ["picture too big"] = (Bus, m => File.WriteAllBytes(Path.Combine(m, "badan.png"), TestPictures.Png(2100, 2100, (_, _) => (9, 9, 9, 255))), "juta"),
        ["picture not a picture"] = (Bus, m => File.WriteAllBytes(Path.Combine(m, "badan.png"), Encoding.ASCII.GetBytes("this is not a picture at all")), "Image format not recognized"),
        ["picture cut off"] = (Bus, m => { byte[] png = File.ReadAllBytes(Path.Combine(m, "badan.png")); File.WriteAllBytes(Path.Combine(m, "badan.png"), png[..(png.Length / 2)]); }, "terpotong"),
        ["mass out of range"] = (Bus, m => BusField(m, "massKg", 1e6), "di luar 1000..60000"),
        ["wheelbase longer than the bus"] = (Bus, m => BusField(m, "wheelbaseM", 15), "lebih panjang dari yang diizinkan bus"),
        ["gears going up"] = (Bus, m => Manifest(m, o => o["bus"]!["engine"]!["gears"] = new JsonArray(1, 2, 3)), "harus menurun"),
        ["track wider than the bus"] = (Bus, m => BusField(m, "trackM", 2.9), "lebih lebar dari bus"),
        ["torque curve going back"] = (Bus, m => Manifest(m, o => o["bus"]!["engine"]!["torqueCurve"] = new JsonArray(new JsonArray(1000, 0.5), new JsonArray(900, 1))), "(naik)"),
        ["power and torque both"] = (Bus, m => Manifest(m, o => { o["bus"]!["engine"]!["powerKw"] = 200; o["bus"]!["engine"]!["maxTorqueNm"] = 1000; }), "beri salah satu"),
        ["eye at a node that is not there"] = (Bus, m => BusField(m, "eyePoint", "Hidung"), "'Hidung', yang tidak ada di model"),
        ["name with a control character"] = (Bus, m => Manifest(m, o => o["name"] = "Bus\u0007Rusak"), "kendali"),
        ["wrong kind"] = (Bus, m => Manifest(m, o => o["kind"] = "mobil"), "harus bus, livery, horn atau world"),
        ["made for a newer game"] = (Bus, m => Manifest(m, o => o["gameVersion"] = "99.0"), "lebih baru dari gim ini"),
        ["same name as another mod"] = (Horn, _ => { }, "bernama sama"),
        ["livery for no such bus"] = (Livery, m => Manifest(m, o => o["livery"]!["bus"] = "Bus Hantu"), "'Bus Hantu' bukan bus gim ini"),
        ["livery picture a link"] = (Livery, m => { File.Delete(Path.Combine(m, "badan.png")); File.CreateSymbolicLink(Path.Combine(m, "badan.png"), "/etc/hostname"); }, "adalah tautan"),
        ["horn too long"] = (Horn, m => File.WriteAllBytes(Path.Combine(m, "klakson.wav"), Wav(ModLimits.MaxSoundSeconds + 1f)), "lebih dari 30 dtk"),
        ["horn a broken Ogg"] = (Horn, m => File.WriteAllBytes(Path.Combine(m, "klakson.wav"), [.. "OggS"u8, .. new byte[300]]), "tidak bisa diuraikan"),
        ["horn a device"] = (Horn, m => { File.Delete(Path.Combine(m, "klakson.wav")); Manifest(m, o => o["horn"]!["horn"] = "zero"); File.CreateSymbolicLink(Path.Combine(m, "zero"), "/dev/zero"); }, "adalah tautan"),
    };

    /// <summary>
    /// Hands over just the keys. The file edits are delegates, which a test runner cannot turn into
    /// a readable test name, while a string gives each case its own name and is enough to find the
    /// rest.
    /// </summary>
    public static TheoryData<string> Cases => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_mod_is_refused_with_its_reason_and_the_others_load(string name)
    {
        var (from, breakIt, reason) = s_cases[name];
        string mods = examples.NewModsFolder();
        try
        {
            string broken = Path.Combine(mods, "rusak");
            // The good mod stays where it is and the damage goes into a fourth folder beside it,
            // so the example itself must still load.
            ExampleMods.Copy(Path.Combine(mods, from), broken);
            // Its own name, so that only the case about names meets a duplicate.
            if (name != "same name as another mod") Manifest(broken, o => o["name"] = "Rusak " + from);
            // Has to come after the renaming. Several cases leave a mod.json that can no longer be
            // parsed or that is gone, and the case about a control character sets the name itself,
            // which the renaming would overwrite.
            breakIt(broken);

            // The empty set means that no mod is switched off. The catalogue gives the livery
            // check the game's own buses to look among, next to those from the scanned mods.
            List<ModReport> found = ModLoader.Scan(mods, new HashSet<string>(), BusCatalogue.All);
            // Found by its folder and not by its name, since in some cases the name cannot be read
            // at all or is the same as another mod's.
            ModReport bad = found.Single(r => Path.GetFileName(r.Folder) == "rusak");
            Assert.Equal(ModState.Refused, bad.State);
            // One matching problem is enough, because a single fault may bring others with it; on
            // failure the message lists what was reported instead.
            Assert.True(bad.Problems.Any(p => p.Contains(reason, StringComparison.Ordinal)), $"expected '{reason}' among: {string.Join(" | ", bad.Problems)}");
            // However much is wrong, the list stays within the limit. A refusal with no problem
            // given would fail here as well.
            Assert.InRange(bad.Problems.Count, 1, ModLimits.MaxProblems);
            Assert.All(found.Where(r => r != bad), r => Assert.True(r.State == ModState.Loaded, $"{r.Name}: {string.Join("; ", r.Problems)}"));
            // The three good mods and the broken one: a mod may be refused but must not drop out
            // of the list.
            Assert.Equal(4, found.Count);
        }
        finally
        {
            Directory.Delete(mods, recursive: true);
        }
    }

    [Fact]
    public void Past_the_folder_limit_the_rest_are_not_read_and_each_refused_mod_is_one_log_line()
    {
        string mods = Directory.CreateTempSubdirectory("mods-banyak-").FullName;
        try
        {
            // Six folders more than will be read, so that the surplus is clearly more than one.
            for (int i = 0; i < ModLimits.MaxModFolders + 6; i++)
            {
                // Padded to three digits, so that the order by name is also the order by number:
                // m002 comes before m010.
                string dir = Path.Combine(mods, $"m{i:D3}");
                Directory.CreateDirectory(dir);
                // Every field wrong at once: still one line.
                File.WriteAllText(Path.Combine(dir, "mod.json"), "{ \"name\": 5, \"author\": [], \"version\": {}, \"kind\": \"kapal\", \"gameVersion\": \"x\" }");
            }
            var log = new MemoryLogSink();
            var engine = new GameEngine(new MemorySettingsStore(), new GameLog(log));
            ModSystem system = engine.GetSystem<ModSystem>();
            // Set before Reports is asked for, so that the list is about this folder.
            system.Folder = mods;
            IReadOnlyList<ModReport> found = system.Reports;
            // The six folders left over share one report at the end, not one each.
            Assert.Equal(ModLimits.MaxModFolders + 1, found.Count);
            Assert.Contains($"hanya {ModLimits.MaxModFolders} folder mod pertama yang dibaca", found[^1].Problems.Single(), StringComparison.Ordinal);
            // Five fields, five problems: reading goes on after the first bad field, so a maker
            // sees all of them in one go.
            Assert.All(found.Take(ModLimits.MaxModFolders), r => Assert.Equal(5, r.Problems.Count));
            Assert.Equal(ModLimits.MaxModFolders + 1, log.Count(LogLevel.Warning, "refused"));
            // Same count as the warnings above, so nothing else was logged: no line per problem
            // and none for the scan itself.
            Assert.Equal(ModLimits.MaxModFolders + 1, log.Lines.Count);
        }
        finally
        {
            Directory.Delete(mods, recursive: true);
        }
    }

    [Fact]
    public void A_mod_switched_off_is_listed_but_not_read_and_its_bus_leaves_the_garage()
    {
        string mods = examples.NewModsFolder();
        try
        {
            // Off, the bus mod's files are not even looked at: a broken model does not matter.
            File.WriteAllText(Path.Combine(mods, Bus, "bus.gltf"), "not a model");
            // The set holds names from the manifests, not folder names: "Kota Jaya Ekspor"
            // switches off the mod in kota-ekspor.
            List<ModReport> found = ModLoader.Scan(mods, new HashSet<string> { "Kota Jaya Ekspor" }, BusCatalogue.All);
            // Off and not Refused, although the model is now plain text. The report still knows
            // that the mod is a bus.
            Assert.Equal(ModState.Off, found.Single(r => r.Kind == ModKind.Bus).State);
            // Its livery has no bus to go on now.
            Assert.Contains("bukan bus gim ini", found.Single(r => r.Kind == ModKind.Livery).Problems.Single(), StringComparison.Ordinal);
            // A horn mod does not depend on the bus, so it loads as before.
            Assert.Equal(ModState.Loaded, found.Single(r => r.Kind == ModKind.Horn).State);
        }
        finally
        {
            Directory.Delete(mods, recursive: true);
        }
    }
}
