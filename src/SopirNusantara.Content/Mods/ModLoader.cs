/*
 * Turns folders on disk into ModReport objects that say whether a mod loads, is refused or is
 * switched off. Scan calls Read for a folder; Read wraps ReadInto, which checks the header of
 * mod.json and passes the matching section to ReadBus, ReadLivery, ReadHorn or ReadWorld. These
 * share one ModReport: they fill in its content and collect problems, and the problem count, not a
 * return value, decides the state. Scan then makes two passes over the finished reports, since
 * whether a livery or horn has its bus can be known only once the mod buses are settled.
 */
using System.Numerics;
using System.Text.Json;
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// Finds the mods in the user's mods folder and reads each one: mod.json first, then the files it names, all
/// checked before anything is built. A mod with any problem is refused as a whole with its reasons; the others
/// load. Nothing in a mod runs: it is pictures, sounds, a model and numbers.
/// </summary>
public static class ModLoader
{
    public const string ManifestName = "mod.json";

    /// <summary>The mods folder: $XDG_DATA_HOME/sopir-nusantara/mods, else ~/.local/share/sopir-nusantara/mods.</summary>
    public static string DefaultFolder
    {
        get
        {
            string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is treated as unset, so the folder never depends on the
            // directory the game was started from.
            if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            {
                data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            return Path.Combine(data, UserFolders.AppFolder, "mods");
        }
    }

    /// <summary>
    /// Every mod in the folder, in the order of their folder names. Mods named in off are listed as switched off and
    /// not read further. builtInBuses are the names a livery may be for besides the mod buses.
    /// </summary>
    public static List<ModReport> Scan(string folder, IReadOnlySet<string> off, IReadOnlyList<BusDesign> builtInBuses)
    {
        var reports = new List<ModReport>();
        // A player with no mods folder simply has no mods: the result is an empty list, not a
        // refusal. A folder that cannot be listed ends the same way below.
        if (!Directory.Exists(folder)) return reports;
        string[] dirs;
        try
        {
            dirs = Directory.GetDirectories(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return reports;
        }
        // The file system promises no order. The cap, the duplicate names and the horns below all
        // let the first one win, so without the sort the winners could differ between machines.
        Array.Sort(dirs, StringComparer.Ordinal);
        // Maps a mod's name to the folder that claimed it, for the message. Case is ignored, so
        // "Bima" and "bima" count as the same name.
        var names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string dir in dirs.Take(ModLimits.MaxModFolders))
        {
            ModReport r = Read(dir, off);
            // A mod without a recognised kind may still carry its folder name here, so it claims
            // nothing. State is not looked at: a refused or switched-off mod whose kind was read
            // still holds its name.
            if (r.Name.Length > 0 && r.Kind != null)
            {
                if (names.TryGetValue(r.Name, out string? first)) r.Refuse($"mod lain (folder '{first}') bernama sama");
                else names[r.Name] = Path.GetFileName(dir);
            }
            reports.Add(r);
        }
        if (dirs.Length > ModLimits.MaxModFolders)
        {
            // One report stands for all the folders past the cap: with 70 folders and a cap of 64
            // it is named "+6".
            var extra = new ModReport { Folder = folder, Name = $"+{dirs.Length - ModLimits.MaxModFolders}" };
            extra.Refuse($"hanya {ModLimits.MaxModFolders} folder mod pertama yang dibaca");
            reports.Add(extra);
        }

        // A livery is for a bus that is there: one of the game's own or a mod bus that loaded.
        foreach (ModReport r in reports)
        {
            if (r.State != ModState.Loaded || r.Kind != ModKind.Livery) continue;
            // Searching the whole list makes folder order irrelevant: a livery in folder "a" finds
            // the bus in folder "z". LiveryFor is a required field in ReadLivery, which is what
            // the ! relies on.
            bool found = builtInBuses.Any(b => Matches(b, r.LiveryFor!)) || reports.Any(o => o.State == ModState.Loaded && o.Bus != null && Matches(o.Bus, r.LiveryFor!));
            if (!found) r.Refuse($"busnya '{r.LiveryFor}' bukan bus gim ini maupun bus mod yang dimuat");
        }
        // One horn is heard for each bus: the first that loaded for it by name, else the first for every bus.
        var horns = new Dictionary<string, ModReport>(StringComparer.Ordinal);
        // Horns are keyed by the id of the bus they resolve to, not by the text in the mod, so one
        // naming the id and one naming the display name of the same bus collide. Horns for every
        // bus share one key of their own, so such a horn and one for a named bus can both stay
        // loaded.
        foreach (ModReport r in reports)
        {
            if (r.State != ModState.Loaded || r.Kind != ModKind.Horn) continue;
            BusDesign? bus = null;
            if (r.HornFor != null)
            {
                // The game's own buses are tried first, so a mod bus with the same display name
                // does not take over a horn meant for them.
                bus = builtInBuses.FirstOrDefault(b => Matches(b, r.HornFor)) ?? reports.FirstOrDefault(o => o.State == ModState.Loaded && o.Bus != null && Matches(o.Bus, r.HornFor))?.Bus;
                if (bus == null)
                {
                    r.Refuse($"busnya '{r.HornFor}' bukan bus gim ini maupun bus mod yang dimuat");
                    continue;
                }
            }
            string key = bus?.Id ?? "";
            if (horns.TryGetValue(key, out ModReport? first)) r.Refuse(bus == null ? $"mod klakson '{first.Name}' sudah menyala untuk semua bus; matikan salah satunya" : $"mod klakson '{first.Name}' sudah menyala untuk '{r.HornFor}'; matikan salah satunya");
            else horns[key] = r;
        }
        return reports;
    }

    /// <summary>Whether a livery's bus name means this bus (its id or the name the garage shows).</summary>
    public static bool Matches(BusDesign bus, string name) => bus.Id == name || bus.DisplayName == name;

    /// <summary>Reads one mod's folder; off lists mod names the player switched off (read no further than mod.json).</summary>
    public static ModReport Read(string dir, IReadOnlySet<string>? off = null)
    {
        // The folder name serves until mod.json gives a real one, so a mod that fails early can
        // still be listed. Without the trim, a path ending in a separator would give an empty
        // name.
        var r = new ModReport { Folder = dir, Name = Path.GetFileName(Path.TrimEndingDirectorySeparator(dir)) };
        try
        {
            ReadInto(r, dir, off);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of ours that a mod found: the mod is refused and said why, the game goes on.
            r.Refuse("tidak bisa dibaca: " + e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
        }
        // A mod the player switched off stays quiet, however broken: that is what switching it off is for.
        if (off != null && off.Contains(r.Name))
        {
            // ReadInto returns on header problems before it looks at the off list, so the list is
            // checked again here. If the name was never read, the folder name is what is compared.
            r.Problems.Clear();
            r.Warnings.Clear();
            r.State = ModState.Off;
        }
        else if (r.Problems.Count > 0)
        {
            // Set last so that problems outweigh whatever state ReadInto left, including when it
            // ended in an exception.
            r.State = ModState.Refused;
        }
        return r;
    }

    private static void ReadInto(ModReport r, string dir, IReadOnlySet<string>? off)
    {
        if (new DirectoryInfo(dir).LinkTarget != null)
        {
            r.Refuse("folder mod ini adalah tautan; taruh mod itu sendiri di folder mod");
            return;
        }
        var folder = new ModFolder(dir);
        byte[]? bytes = folder.Read(ManifestName, ModLimits.MaxManifestBytes, out string? problem);
        if (bytes == null)
        {
            // Relies on ModFolder.Read giving a problem whenever it returns null; the other
            // readers here count on the same.
            r.Refuse(problem!);
            return;
        }
        using JsonDocument doc = ParseJson(bytes, r);
        // ParseJson hands back an empty object after a failure, so the problem count is the only
        // sign of it. Going on would bury the real cause under complaints about missing fields.
        if (r.Problems.Count > 0) return;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            r.Refuse("mod.json bukan objek { … }");
            return;
        }
        // ModJson gets the report's own problem list, so a bad or missing field counts against the
        // mod without a check at each read.
        var json = new ModJson(doc.RootElement, "", r.Problems);
        // The header fields are all read before the next return, so an author sees their problems
        // together.
        r.Name = json.Text("name", ModLimits.MaxNameLength, true) ?? r.Name;
        r.Author = json.Text("author", ModLimits.MaxAuthorLength, true) ?? "";
        r.Version = json.Text("version", ModLimits.MaxVersionLength, true) ?? "";
        r.GameVersion = json.Text("gameVersion", ModLimits.MaxVersionLength, true) ?? "";
        string? kind = json.Text("kind", 10, true);
        // The match is exact and case-sensitive: "Bus" gives null and is refused below.
        r.Kind = kind switch
        {
            "bus" => ModKind.Bus,
            "livery" => ModKind.Livery,
            "horn" => ModKind.Horn,
            "world" => ModKind.World,
            _ => null,
        };
        if (kind != null && r.Kind == null) r.Refuse($"\"kind\" bernilai '{kind}'; harus bus, livery, horn atau world");
        if (r.GameVersion.Length > 0 && VersionProblem(r.GameVersion) is { } bad) r.Refuse(bad);
        if (r.Problems.Count > 0) return;
        // Stops before any model, picture or sound is opened, so a switched-off mod costs little
        // more than its mod.json.
        if (off != null && off.Contains(r.Name))
        {
            r.State = ModState.Off;
            return;
        }
        // Kind cannot be null here, because a missing or unknown kind has already returned with a
        // problem. The default branch therefore means World; a new ModKind needs its own case or
        // it would be read as a world.
        switch (r.Kind)
        {
            case ModKind.Bus: ReadBus(r, folder, json.Object("bus", true)); break;
            case ModKind.Livery: ReadLivery(r, folder, json.Object("livery", true)); break;
            case ModKind.Horn: ReadHorn(r, folder, json.Object("horn", true)); break;
            default: ReadWorld(r, folder, json.Object("world", true)); break;
        }
        // ModJson is never given a list of valid fields, so it has only the reads made so far to
        // go by. Ask for a new field before this call, or it may be reported as unknown; the
        // section readers follow the same order.
        foreach (string unknown in json.UnknownFields()) r.Warnings.Add($"{unknown} bukan isian mod.json; diabaikan");
        if (r.Problems.Count == 0) r.State = ModState.Loaded;
    }

    /// <summary>
    /// Returns a document even on failure, an empty object, so the caller always has something to
    /// dispose; the refusal on the report carries the error.
    /// </summary>
    private static JsonDocument ParseJson(byte[] bytes, ModReport r)
    {
        try
        {
            ReadOnlySpan<byte> span = bytes;
            // JsonDocument.Parse does not accept a byte order mark in a byte array, and some text
            // editors write one, so it is cut off first.
            if (span.StartsWith(BoundedFile.Utf8Bom)) bytes = bytes[BoundedFile.Utf8Bom.Length..];
            // The JSON reader leaves strings unchecked until they are read: refuse broken text up front.
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                r.Refuse("mod.json bukan teks UTF-8");
                return JsonDocument.Parse("{}");
            }
            // Comments and trailing commas are allowed because people write this file by hand.
            // Nesting deeper than 16 throws JsonException and is refused like any other syntax
            // error.
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            r.Refuse("mod.json bukan JSON yang sah: " + e.Message.ReplaceLineEndings(" "));
            return JsonDocument.Parse("{}");
        }
    }

    /// <summary>Why a mod's game version cannot be used: not a version, or made for a newer game than this one.</summary>
    public static string? VersionProblem(string wanted)
    {
        // Version.TryParse needs at least two parts, so "1" is tried as "1.0".
        if (!System.Version.TryParse(wanted.Contains('.', StringComparison.Ordinal) ? wanted : wanted + ".0", out Version? v)) return $"\"gameVersion\" '{wanted}' bukan versi seperti 0.1.0";
        // Only major and minor count: under game 0.3.1 a mod for 0.3.9 passes, while one for 0.4.0
        // or 1.0 is refused.
        if (System.Version.TryParse(AppInfo.Version, out Version? game) && (v.Major > game.Major || (v.Major == game.Major && v.Minor > game.Minor)))
        {
            return $"dibuat untuk gim versi {wanted}, lebih baru dari gim ini ({AppInfo.Version})";
        }
        return null;
    }

    // ----- bus -----

    /// <summary>What a bus mod gets for every number it leaves out: the first bus of the catalogue.</summary>
    public static BusDesign Defaults => BusCatalogue.All[0];

    private static void ReadBus(ModReport r, ModFolder folder, ModJson? bus)
    {
        if (bus == null) return;
        BusDesign d = Defaults;
        float length = bus.Number("lengthM", 5f, 20f) ?? d.Length;
        float width = bus.Number("widthM", 1.8f, 3f) ?? d.Width;
        float height = bus.Number("heightM", 2.2f, 4.8f) ?? d.Height;
        // The default shrinks with the bus, so a short one does not inherit a wheelbase it cannot
        // hold: at 7 m long it is at most 4.2 m. At 0.6 of the length it can never trip the 0.85
        // limit below.
        float wheelbase = bus.Number("wheelbaseM", 2f, 16f) ?? MathF.Min(d.Wheelbase, length * 0.6f);
        // A 12 m bus may have up to 10.2 m. The invariant format keeps a decimal point in the
        // message whatever the system's language.
        if (wheelbase > length * 0.85f) r.Refuse(FormattableString.Invariant($"\"bus.wheelbaseM\" {wheelbase} lebih panjang dari yang diizinkan bus ({length * 0.85f:F1} m)"));
        float radius = bus.Number("wheelRadiusM", 0.3f, 0.7f) ?? d.WheelRadius;
        // The box that lamps, hinges and the eye are given as their range. It is looser than the
        // body: a 2.5 × 3.5 × 12 m bus allows x ±2.5, y 0 to 5.25 and z ±12.
        var lo = new Vector3(-width, 0f, -length);
        var hi = new Vector3(width, height * 1.5f, length);
        float[]? gears = null;
        float? torque = null;
        Vector2[]? curve = null;
        if (bus.Object("engine", false) is { } engine)
        {
            torque = engine.Number("maxTorqueNm", 200f, 8000f);
            // X is engine speed in rpm and Y the share of peak torque, as the power sum below uses
            // them. A curve has 2 to 16 points.
            curve = engine.Pairs("torqueCurve", 2, 16, new Vector2(0f, 0f), new Vector2(6000f, 1f));
            if (engine.Number("powerKw", 50f, 800f) is { } kw)
            {
                if (torque != null) r.Refuse("\"bus.engine\" memberi \"maxTorqueNm\" dan \"powerKw\" sekaligus; beri salah satu");
                // Peak torque such that the curve's best point gives that power.
                Vector2[] shape = curve ?? new VehicleDynamics().TorqueCurve;
                // Power is torque times rpm × 2π/60. If the best point is 0.9 at 2000 rpm, best is
                // 188.5, so 200 kW gives 200000 / 188.5 = about 1061 Nm. Only the listed points
                // are tried, not the line between them.
                float best = 0f;
                foreach (Vector2 p in shape) best = MathF.Max(best, p.X * p.Y * 2f * MathF.PI / 60f);
                // A curve whose points all have zero speed or zero share would make the division
                // below divide by zero.
                if (best <= 0f) r.Refuse("\"bus.engine.torqueCurve\" tidak memberi tenaga di mana pun");
                else torque = kw * 1000f / best;
            }
            gears = engine.Numbers("gears", 1, 10, 0.3f, 12f);
            // Equal neighbours fail too. Setting gears to null ends the loop through its own
            // condition, so a bad list is reported once and not for each pair.
            for (int i = 1; gears != null && i < gears.Length; i++)
            {
                if (gears[i] >= gears[i - 1])
                {
                    r.Refuse("\"bus.engine.gears\" harus menurun dari gigi satu ke gigi teratas");
                    gears = null;
                }
            }
            foreach (string u in engine.UnknownFields()) r.Warnings.Add($"{u} bukan isian mesin; diabaikan");
        }
        float mass = bus.Number("massKg", 1000f, 60000f) ?? d.Mass;
        float top = bus.Number("topSpeedKmh", 30f, 160f) ?? d.TopSpeedKmh;
        // The numbers are all checked before the model is read, so a mod learns every problem at once.
        string? modelFile = bus.Text("model", 200, true);
        ModModel? model = modelFile == null ? null : ModGltf.Read(folder, modelFile, r.Problems);
        // The points below may be given as node names of the model, so without a model they cannot
        // be read and the remaining fields go unchecked.
        if (model == null) return;
        // Whatever is not set here comes from the default bus. The "mod:" prefix keeps the id
        // apart from the game's own. Optional fields the mod leaves out stay null, which differs
        // from a zero it wrote itself.
        BusDesign design = d with
        {
            Id = "mod:" + r.Name,
            DisplayName = bus.Text("displayName", ModLimits.MaxNameLength, false) ?? r.Name,
            Kind = bus.Text("type", ModLimits.MaxNameLength, false) ?? "Bus mod",
            Board = (bus.Text("board", 16, false) ?? "MOD").ToUpperInvariant(),
            Length = length, Width = width, Height = height, Wheelbase = wheelbase, WheelRadius = radius,
            Mass = mass,
            TopSpeedKmh = top,
            Decks = bus.Whole("decks", 1, 2) ?? 1,
            ModAuthor = r.Author,
            ModModel = model,
            EyePoint = bus.Point("eyePoint", lo, hi, model.Points),
            DoorHinge = bus.Point("doorHinge", lo, hi, model.Points),
            MaxEngineTorque = torque,
            GearRatios = gears,
            TorqueCurve = curve,
            HatchHinge = bus.Point("hatchHinge", lo, hi, model.Points),
            HeadLamps = bus.Point("headLamps", lo, hi, model.Points),
            TailLamps = bus.Point("tailLamps", lo, hi, model.Points),
            BoardAt = bus.Point("boardAt", lo, hi, model.Points),
            MirrorAt = bus.Point("mirror", lo, hi, model.Points),
            Track = bus.Number("trackM", 1.2f, 3f),
            RearAxles = bus.Whole("rearAxles", 1, 2),
            Drive = DriveOf(r, bus.Text("drive", 8, false)),
            RearSteer = bus.Number("rearSteer", 0f, 1f),
            FrontIndicator = bus.Point("frontIndicator", lo, hi, model.Points),
            RearIndicator = bus.Point("rearIndicator", lo, hi, model.Points),
            Seats = bus.Whole("seats", 1, 120),
            Standing = bus.Whole("standing", 0, 150),
        };
        // Comparing a null Track gives false, so a mod that leaves it out passes.
        if (design.Track > width) r.Refuse(FormattableString.Invariant($"\"bus.trackM\" {design.Track} lebih lebar dari bus ({width} m)"));
        // With no "rearAxles", two are assumed from 13 m up and one below. So a 13.5 m bus keeps
        // its rear steering, while a 12 m one loses it with a warning but still loads.
        if (design.RearSteer > 0f && (design.RearAxles ?? (length >= 13f ? 2 : 1)) != 2)
        {
            r.Warnings.Add("\"rearSteer\" butuh dua gandar belakang (\"rearAxles\": 2); roda belakang tidak berbelok");
            design = design with { RearSteer = null };
        }
        foreach (string u in bus.UnknownFields()) r.Warnings.Add($"{u} bukan isian bus; diabaikan");
        // A model far off the size the physics is given drives as the numbers say, not as it looks.
        Bounds b = BoundsOf(model);
        // For a 12 m bus the model may be 8.4 to 15.6 m long before this warns. A common cause
        // would be a model exported in other units.
        if (MathF.Abs(b.Size.Z - length) > length * 0.3f || MathF.Abs(b.Size.X - width) > width * 0.3f)
        {
            r.Warnings.Add(FormattableString.Invariant($"modelnya {b.Size.X:F1} × {b.Size.Z:F1} m tetapi busnya {width:F1} × {length:F1} m; periksa \"lengthM\" dan \"widthM\""));
        }
        // Set even when problems were found above; users of Bus must check that State is Loaded
        // first, as Scan does.
        r.Bus = design;
    }

    /// <summary>
    /// Null comes back both for a field left out and for a bad value; only the second adds a
    /// problem, so the mod is refused rather than given the default drive.
    /// </summary>
    private static DrivenWheels? DriveOf(ModReport r, string? drive)
    {
        switch (drive)
        {
            case null: return null;
            case "rear": return DrivenWheels.Rear;
            case "front": return DrivenWheels.Front;
            case "all": return DrivenWheels.All;
            default:
                r.Refuse($"\"bus.drive\" bernilai '{drive}'; harus rear, front atau all");
                return null;
        }
    }

    private static Bounds BoundsOf(ModModel model)
    {
        // Starts inside out, so the first part's bounds replace both corners.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (ModModelPart p in model.Parts)
        {
            min = Vector3.Min(min, p.Mesh.Bounds.Min);
            max = Vector3.Max(max, p.Mesh.Bounds.Max);
        }
        return Bounds.FromMinMax(min, max);
    }

    // ----- world -----

    private static void ReadWorld(ModReport r, ModFolder folder, ModJson? world)
    {
        if (world == null) return;
        string? file = world.Text("file", 200, true);
        // Done before the early return, so a misspelt "file" shows up as an unknown field beside
        // the missing one.
        foreach (string u in world.UnknownFields()) r.Warnings.Add($"{u} bukan isian dunia; diabaikan");
        if (file == null) return;
        byte[]? bytes = folder.Read(file, ModLimits.MaxWorldBytes, out string? problem);
        if (bytes == null)
        {
            r.Refuse("dunia " + problem);
            return;
        }
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            r.Refuse($"dunia '{file}' bukan teks UTF-8");
            return;
        }
        ReadOnlySpan<byte> span = bytes;
        string text = System.Text.Encoding.UTF8.GetString(span.StartsWith(BoundedFile.Utf8Bom) ? span[BoundedFile.Utf8Bom.Length..] : span);
        // The same loader and validator as the shipped world: what passes here builds as that does.
        try
        {
            World.WorldFile.Load(text, file);
        }
        catch (World.WorldFileException e)
        {
            // Each fault becomes its own problem, so an author can mend several at once. Other
            // exceptions go up to Read, which refuses the mod.
            foreach (string fault in e.Faults) r.Refuse($"dunia '{file}': {fault}");
            return;
        }
        // Only the text is kept. The world parsed above served as a check and is dropped, so
        // whoever uses WorldText has to load it again.
        r.WorldText = text;
    }

    // ----- livery and horn -----

    private static void ReadLivery(ModReport r, ModFolder folder, ModJson? livery)
    {
        if (livery == null) return;
        // The extra 4 characters leave room for "mod:", so a mod bus with a name of full length
        // can be given by its id as well.
        r.LiveryFor = livery.Text("bus", ModLimits.MaxNameLength + 4, true);
        // A running total that both pictures add to, since the pixel cap is for the mod as a
        // whole. Pass this same variable for any further picture.
        long pixels = 0;
        string? body = livery.Text("body", 200, true);
        if (body != null) r.LiveryBody = Picture(r, folder, body, ref pixels);
        string? glass = livery.Text("glass", 200, false);
        if (glass != null) r.LiveryGlass = Picture(r, folder, glass, ref pixels);
        foreach (string u in livery.UnknownFields()) r.Warnings.Add($"{u} bukan isian livery; diabaikan");
    }

    private static Texture? Picture(ModReport r, ModFolder folder, string file, ref long pixels)
    {
        // Three checks in order of cost: the file's size in bytes, then whether it decodes, then
        // its dimensions against what the mod has already used.
        byte[]? bytes = folder.Read(file, ModLimits.MaxPictureBytes, out string? problem);
        if (bytes == null)
        {
            r.Refuse("gambar " + problem);
            return null;
        }
        if (!PictureReader.TryDecode(bytes, out Texture? picture, out problem))
        {
            r.Refuse($"gambar '{file}': {ModTexts.Reader(problem)}");
            return null;
        }
        if (ModGltf.PictureProblem(picture!, ref pixels) is { } big)
        {
            r.Refuse($"gambar '{file}' {big}");
            return null;
        }
        // Names the texture by mod and file, so that files with the same name in two mods can be
        // told apart.
        picture!.Name = r.Name + "/" + file;
        return picture;
    }

    private static void ReadHorn(ModReport r, ModFolder folder, ModJson? horn)
    {
        if (horn == null) return;
        // Optional here, unlike for a livery: null means the horn is for every bus.
        r.HornFor = horn.Text("bus", ModLimits.MaxNameLength + 4, false);
        string? plain = horn.Text("horn", 200, false);
        string? melody = horn.Text("telolet", 200, false);
        // The problem count is checked because a sound field of the wrong type also reads as null;
        // saying that no sound was named would then mislead.
        if (plain == null && melody == null && r.Problems.Count == 0) r.Refuse("\"horn\" tidak menyebut suara \"horn\" maupun \"telolet\"");
        if (plain != null) r.Horn = Sound(r, folder, plain);
        if (melody != null) r.Telolet = Sound(r, folder, melody);
        foreach (string u in horn.UnknownFields()) r.Warnings.Add($"{u} bukan isian klakson; diabaikan");
    }

    /// <summary>
    /// Returns null after refusing the mod, so ReadHorn can go on to the second sound and report
    /// its problems too.
    /// </summary>
    private static AudioClip? Sound(ModReport r, ModFolder folder, string file)
    {
        byte[]? bytes = folder.Read(file, ModLimits.MaxSoundBytes, out string? problem);
        if (bytes == null)
        {
            r.Refuse("suara " + problem);
            return null;
        }
        AudioClip? clip = ModSound.Decode(r.Name + "/" + file, bytes, out problem);
        if (clip == null) r.Refuse($"suara '{file}': {problem}");
        return clip;
    }
}
