/*
 * Checks how a career is written to disk and read back, including missing, damaged and too-new
 * files. xUnit makes a new instance for each test case, so each works in its own temporary folder,
 * which Dispose removes. Save returns null when it succeeded and turns the previous good file into
 * the backup. Load reports a status and a notice, puts a damaged file aside under the ending
 * ".rusak" and falls back to the backup, or to a new career if there is none.
 */
using SopirNusantara.Game.Career;

namespace SopirNusantara.Game.Tests.Career;

public sealed class CareerSaveTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Save creates the folder when needed, but a test that writes a
    /// file there itself must create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "karier-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that only loads may leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static CareerState Fresh() => CareerState.StartWith(new BusOffer("mini", 1, 0, 20, 10), 80f);

    /// <summary>
    /// Moves many values away from those of a new career, so that a field lost in saving shows. The
    /// number of trips tells one save from another.
    /// </summary>
    private static CareerState Played(int trips)
    {
        CareerState s = Fresh();
        s.Fleet[0].OdometerKm = 123.5;
        s.Fleet[0].Wear = 0.25f;
        s.Fleet[0].LiveryPath = "/home/sopir/Gambar/bus.png";
        // The purchase has to succeed, because ActiveBus = 1 below points at this second bus, and
        // an index past the fleet makes a save count as damaged.
        s.TryBuy(new BusOffer("kota", 2, 900_000, 30, 40), 200f, out _);
        s.ActiveBus = 1;
        s.Day = 4;
        for (int i = 0; i < trips; i++) s.Record(new TripRecord("2", "Garasi – Karang Asri", "kota", 12, 85_000, 20_000, 87, 3));
        return s;
    }

    /// <summary>
    /// Uses a new CareerSave, so what comes back can only have come from disk. Fresh supplies the
    /// career when no usable file exists.
    /// </summary>
    private CareerState Load(out CareerLoadStatus status, out string notice) => new CareerSave(_dir).Load(Fresh, out status, out notice);

    [Fact]
    public void ACareerComesBackAsItWasSaved()
    {
        CareerState saved = Played(3);
        Assert.Null(new CareerSave(_dir).Save(saved));
        CareerState back = Load(out CareerLoadStatus status, out string notice);
        Assert.Equal(CareerLoadStatus.Loaded, status);
        Assert.Equal("", notice);
        Assert.Equal(CareerSave.Serialize(saved), CareerSave.Serialize(back));
        // A field that Serialize left out would be missing from both texts and they would still
        // match, so money and livery are also compared directly.
        Assert.Equal(saved.Money, back.Money);
        Assert.Equal("/home/sopir/Gambar/bus.png", back.Fleet[0].LiveryPath);
    }

    [Fact]
    public void NoSaveYetStartsANewCareer()
    {
        CareerState s = Load(out CareerLoadStatus status, out _);
        Assert.Equal(CareerLoadStatus.New, status);
        Assert.Equal(CareerState.StartingMoney, s.Money);
    }

    /// <summary>
    /// The cases fail at different points: some cannot be parsed, others parse but hold impossible
    /// values, such as bus index 3 in a fleet of one. The oversized one is a single byte over the
    /// limit.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "cut short", "{\"version\":1,\"money\":5"u8.ToArray() },
        { "not json", [0xFF, 0xFE, 0x00, 0x41] },
        { "money out of range", "{\"version\":1,\"money\":1e30,\"day\":1,\"activeBus\":0,\"fleet\":[],\"trips\":[]}"u8.ToArray() },
        { "no buses", "{\"version\":1,\"money\":5,\"day\":1,\"activeBus\":0,\"fleet\":[],\"trips\":[]}"u8.ToArray() },
        { "bus index past the fleet", "{\"version\":1,\"money\":5,\"day\":1,\"activeBus\":3,\"fleet\":[{\"bus\":\"mini\",\"livery\":\"\",\"odometerKm\":0,\"fuelLitres\":1,\"wear\":0}],\"trips\":[]}"u8.ToArray() },
        { "empty", [] },
        { "oversized", new byte[CareerSave.MaxBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedSaveIsKeptAsideAndTheLastGoodCopyLoaded(string what, byte[] bytes)
    {
        var save = new CareerSave(_dir);
        Assert.Null(save.Save(Played(1)));
        Assert.Null(save.Save(Played(2))); // the one-trip career is now the backup
        File.WriteAllBytes(save.Path, bytes);

        CareerState back = Load(out CareerLoadStatus status, out string notice);
        Assert.True(status == CareerLoadStatus.Recovered, what);
        // One trip identifies the backup: the overwritten current save had two, and a new career
        // has none.
        Assert.Single(back.Trips);
        Assert.Contains("rusak", notice, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(save.Path + ".rusak"));
        // The damaged file is moved, not copied, and loading does not write the recovered career
        // in its place.
        Assert.False(File.Exists(save.Path));
    }

    [Fact]
    public void ADamagedSaveWithoutABackupStartsAfreshAndKeepsTheDamagedFile()
    {
        Directory.CreateDirectory(_dir);
        var save = new CareerSave(_dir);
        File.WriteAllText(save.Path, "rusak");
        CareerState s = Load(out CareerLoadStatus status, out string notice);
        Assert.Equal(CareerLoadStatus.Recovered, status);
        Assert.Equal(CareerState.StartingMoney, s.Money);
        Assert.Contains("Karier baru", notice, StringComparison.Ordinal);
        Assert.Equal("rusak", File.ReadAllText(save.Path + ".rusak"));
    }

    [Fact]
    public void AFolderInPlaceOfTheSaveIsPutAsideToo()
    {
        var save = new CareerSave(_dir);
        // File.Exists is false for a folder, so a check by that alone would report a new career.
        // The expected status is Recovered, with the folder moved aside.
        Directory.CreateDirectory(save.Path);
        Load(out CareerLoadStatus status, out _);
        Assert.Equal(CareerLoadStatus.Recovered, status);
        Assert.True(Directory.Exists(save.Path + ".rusak"));
    }

    [Fact]
    public void ASaveFromANewerVersionIsRefusedAndLeftUntouched()
    {
        Directory.CreateDirectory(_dir);
        var save = new CareerSave(_dir);
        byte[] newer = "{\"version\":99,\"money\":777,\"somethingNew\":[1,2,3]}"u8.ToArray();
        File.WriteAllBytes(save.Path, newer);
        DateTime written = File.GetLastWriteTimeUtc(save.Path);

        // Loads through the same CareerSave that saves below, not through the helper, which makes
        // its own.
        CareerState s = save.Load(Fresh, out CareerLoadStatus status, out string notice);
        Assert.Equal(CareerLoadStatus.Refused, status);
        Assert.Contains("versi game yang lebih baru", notice, StringComparison.Ordinal);
        Assert.NotNull(save.Save(s)); // the game plays on but writes nothing over it
        Assert.Equal(newer, File.ReadAllBytes(save.Path));
        // The write time also catches a rewrite with identical bytes.
        Assert.Equal(written, File.GetLastWriteTimeUtc(save.Path));
        Assert.False(File.Exists(save.BackupPath));
        // A single file means that no backup, put-aside copy or temporary file was left either.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void ADamagedCurrentFileNeverPushesOutTheLastGoodBackup()
    {
        var save = new CareerSave(_dir);
        Assert.Null(save.Save(Played(1)));
        Assert.Null(save.Save(Played(2)));
        byte[] good = File.ReadAllBytes(save.BackupPath);
        File.WriteAllText(save.Path, "{");
        // This save succeeds and would normally turn the current file into the backup. As that
        // file is damaged, the one-trip backup must stay byte for byte.
        Assert.Null(save.Save(Played(3)));
        Assert.Equal(good, File.ReadAllBytes(save.BackupPath));
    }
}
