using System.Globalization;
using System.Text.Json;

namespace SopirNusantara.Game.Career;

/// <summary>
/// The career on disk: one file, "career.json", with "career.json.bak" the previous good copy. A save writes a
/// temporary file and flushes it to the disk, copies the current file to the backup the same way, and only then
/// renames the new one over it; every rename is atomic, so a kill at any moment leaves a whole current file
/// (old or new) and a whole backup. A damaged file is put aside under a new name, never deleted. A file from a
/// newer version is left alone, and this save then writes nothing.
/// </summary>
public sealed class CareerSave
{
    public const int Version = 1;
    public const string FileName = "career.json";
    public const long MaxBytes = 1024 * 1024;
    private const int MaxFleet = 64, MaxText = 512;

    private readonly string _folder;

    public CareerSave(string folder) => _folder = folder;

    public string Path => System.IO.Path.Combine(_folder, FileName);
    public string BackupPath => Path + ".bak";

    /// <summary>True after a refused load: the file belongs to a newer game and must not be overwritten.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>Opens the career; the notice is a line to show the player when something was not as expected (else empty).</summary>
    public CareerState Load(Func<CareerState> fresh, out CareerLoadStatus status, out string notice)
    {
        try
        {
            StaleTemporaryFiles.Remove(_folder, FileName);
            StaleTemporaryFiles.Remove(_folder, FileName + ".bak");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left-overs of a killed save only take room; the career opens all the same.
        }
        bool mainThere = File.Exists(Path) || Directory.Exists(Path);
        if (mainThere)
        {
            switch (TryRead(Path, out CareerState? s, out string problem))
            {
                case ReadOutcome.Ok:
                    status = CareerLoadStatus.Loaded;
                    notice = "";
                    return s!;
                case ReadOutcome.Newer:
                    ReadOnly = true;
                    status = CareerLoadStatus.Refused;
                    notice = "Simpanan karier dibuat oleh versi game yang lebih baru; tidak dibuka dan tidak diubah.";
                    return fresh();
            }
            string aside = PutAside(Path);
            notice = "Simpanan karier rusak (" + problem + "); disimpan sebagai " + System.IO.Path.GetFileName(aside) + ". ";
        }
        else
        {
            notice = "";
        }
        if (File.Exists(BackupPath))
        {
            ReadOutcome r = TryRead(BackupPath, out CareerState? b, out string problem);
            if (r == ReadOutcome.Ok)
            {
                status = mainThere ? CareerLoadStatus.Recovered : CareerLoadStatus.Loaded;
                if (mainThere) notice += "Salinan terakhir yang baik dimuat.";
                return b!;
            }
            if (r == ReadOutcome.Newer)
            {
                ReadOnly = true;
                status = CareerLoadStatus.Refused;
                notice = "Simpanan karier dibuat oleh versi game yang lebih baru; tidak dibuka dan tidak diubah.";
                return fresh();
            }
            PutAside(BackupPath);
            notice += "Salinan cadangan juga rusak (" + problem + ").";
        }
        status = mainThere ? CareerLoadStatus.Recovered : CareerLoadStatus.New;
        if (mainThere) notice += " Karier baru dimulai.";
        return fresh();
    }

    /// <summary>Writes the career; returns null or why it could not (the game goes on and tries again next time).</summary>
    public string? Save(CareerState state)
    {
        if (ReadOnly) return "simpanan dari versi yang lebih baru tidak ditimpa";
        string temp = StaleTemporaryFiles.NameFor(_folder, FileName);
        string backTemp = StaleTemporaryFiles.NameFor(_folder, FileName + ".bak");
        try
        {
            Directory.CreateDirectory(_folder);
            WriteDurably(temp, Serialize(state));
            if (File.Exists(Path) && TryRead(Path, out _, out _) == ReadOutcome.Ok)
            {
                // Only a good copy becomes the backup: a damaged current file must not push out the last good one.
                WriteDurably(backTemp, File.ReadAllBytes(Path));
                File.Move(backTemp, BackupPath, true);
            }
            File.Move(temp, Path, true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            TryDelete(backTemp);
            return e.Message;
        }
    }

    public static byte[] Serialize(CareerState s)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteNumber("money", s.Money);
            w.WriteNumber("day", s.Day);
            w.WriteNumber("activeBus", s.ActiveBus);
            w.WriteStartArray("fleet");
            foreach (OwnedBus b in s.Fleet)
            {
                w.WriteStartObject();
                w.WriteString("bus", b.BusId);
                w.WriteString("livery", b.LiveryPath);
                w.WriteNumber("odometerKm", b.OdometerKm);
                w.WriteNumber("fuelLitres", b.FuelLitres);
                w.WriteNumber("wear", b.Wear);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("trips");
            foreach (TripRecord t in s.Trips)
            {
                w.WriteStartObject();
                w.WriteString("route", t.RouteNumber);
                w.WriteString("name", t.RouteName);
                w.WriteString("bus", t.BusId);
                w.WriteNumber("passengers", t.Passengers);
                w.WriteNumber("income", t.Income);
                w.WriteNumber("costs", t.Costs);
                w.WriteNumber("score", t.Score);
                w.WriteNumber("day", t.Day);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private enum ReadOutcome { Ok, Damaged, Newer }

    private static ReadOutcome TryRead(string path, out CareerState? state, out string problem)
    {
        state = null;
        if (!BoundedFile.TryReadAll(path, MaxBytes, out byte[]? bytes, out string? why))
        {
            problem = why ?? "tidak terbaca";
            return ReadOutcome.Damaged;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
            int version = root.GetProperty("version").GetInt32();
            if (version > Version)
            {
                problem = "version " + version.ToString(CultureInfo.InvariantCulture);
                return ReadOutcome.Newer;
            }
            if (version < 1) throw new FormatException("bad version");
            var s = new CareerState
            {
                Money = Range(root.GetProperty("money").GetInt64(), -1_000_000_000_000, 1_000_000_000_000, "money"),
                Day = (int)Range(root.GetProperty("day").GetInt32(), 1, 1_000_000, "day"),
            };
            foreach (JsonElement b in root.GetProperty("fleet").EnumerateArray())
            {
                if (s.Fleet.Count >= MaxFleet) throw new FormatException("too many buses");
                s.Fleet.Add(new OwnedBus
                {
                    BusId = Text(b.GetProperty("bus"), 64),
                    LiveryPath = Text(b.GetProperty("livery"), MaxText),
                    OdometerKm = RangeD(b.GetProperty("odometerKm").GetDouble(), 0, 1e8, "odometerKm"),
                    FuelLitres = (float)RangeD(b.GetProperty("fuelLitres").GetDouble(), 0, 2000, "fuelLitres"),
                    Wear = (float)RangeD(b.GetProperty("wear").GetDouble(), 0, 1, "wear"),
                });
            }
            if (s.Fleet.Count == 0) throw new FormatException("no buses");
            s.ActiveBus = (int)Range(root.GetProperty("activeBus").GetInt32(), 0, s.Fleet.Count - 1, "activeBus");
            foreach (JsonElement t in root.GetProperty("trips").EnumerateArray())
            {
                s.Record(new TripRecord(Text(t.GetProperty("route"), 16), Text(t.GetProperty("name"), 128), Text(t.GetProperty("bus"), 64),
                    (int)Range(t.GetProperty("passengers").GetInt32(), 0, 100_000, "passengers"),
                    Range(t.GetProperty("income").GetInt64(), 0, 1_000_000_000_000, "income"),
                    Range(t.GetProperty("costs").GetInt64(), 0, 1_000_000_000_000, "costs"),
                    (int)Range(t.GetProperty("score").GetInt32(), 0, 1000, "score"),
                    (int)Range(t.GetProperty("day").GetInt32(), 1, 1_000_000, "day")));
            }
            // Record adds each trip's net again: the money read is already the sum.
            s.Money = root.GetProperty("money").GetInt64();
            state = s;
            problem = "";
            return ReadOutcome.Ok;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            problem = e is KeyNotFoundException ? "a field is missing" : e.Message.Length > 120 ? e.Message[..120] : e.Message;
            return ReadOutcome.Damaged;
        }
    }

    private static long Range(long v, long min, long max, string what) =>
        v < min || v > max ? throw new FormatException(what + " out of range") : v;

    private static double RangeD(double v, double min, double max, string what) =>
        !(v >= min && v <= max) ? throw new FormatException(what + " out of range") : v;

    private static string Text(JsonElement e, int max)
    {
        string s = e.GetString() ?? throw new FormatException("a text is null");
        return s.Length > max ? throw new FormatException("a text is too long") : s;
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(true);
    }

    private static string PutAside(string path)
    {
        // Numbered, first free name: an earlier damaged copy is never overwritten.
        string aside = path + ".rusak";
        for (int n = 2; (File.Exists(aside) || Directory.Exists(aside)) && n < 10_000; n++) aside = path + ".rusak" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot move it: it stays, and the save will not write over a file it cannot read as a career.
        }
        return aside;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
