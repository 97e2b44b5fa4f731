using System.Globalization;
using SopirNusantara.Game.Career;

namespace SopirNusantara.Content.Career;

/// <summary>
/// The career for this run of the game, shared by the menu and the drive (one per engine): opened from the save
/// on first use, written back after every change. Holds the job taken until the drive picks it up.
/// </summary>
public sealed class CareerBook
{
    private CareerState? _state;
    private CareerSave? _save;

    /// <summary>Where the save lives; the user's data folder unless a test points elsewhere before first use.</summary>
    public string Folder { get; set; } = UserFolders.DataDir;

    /// <summary>A line for the player about the save (damaged, refused, cannot be written), or empty.</summary>
    public string Notice { get; private set; } = "";

    public CareerLoadStatus Status { get; private set; }

    /// <summary>The engine's log, set by the first component that uses the book.</summary>
    public GameLog? Log { get; set; }

    private IReadOnlyList<CareerRoute>? _routes;

    /// <summary>Whether the lines were given (a world of its own, a test) rather than the shipped world's.</summary>
    public bool HasOwnRoutes => _routes != null;

    /// <summary>The lines on the job board: the shipped ones, unless a test world offers its own.</summary>
    public IReadOnlyList<CareerRoute> Routes
    {
        get => _routes ?? RouteFile.LoadDefault();
        set => _routes = value;
    }

    /// <summary>The line taken from the job board for the next drive, or null for a free drive.</summary>
    public CareerRoute? Job { get; set; }

    public CareerState State
    {
        get
        {
            if (_state != null) return _state;
            _save = new CareerSave(Folder);
            _state = _save.Load(CareerBuses.NewCareer, out CareerLoadStatus status, out string notice);
            Status = status;
            Notice = notice;
            if (notice.Length > 0) Log?.Warning("karier: " + notice);
            return _state;
        }
    }

    public OwnedBus ActiveBus => State.Fleet[State.ActiveBus];

    /// <summary>Writes the career now; a failure is told once in the log and shown, and the next change tries again.</summary>
    public void Save()
    {
        _ = State;
        string? problem = _save!.Save(_state!);
        if (problem == null || _save.ReadOnly) return;
        if (!Notice.StartsWith("Karier tidak tersimpan", StringComparison.Ordinal)) Log?.Warning("karier: cannot be saved: " + problem);
        Notice = "Karier tidak tersimpan: " + problem;
    }

    public bool CanRun(CareerRoute route) => CareerBuses.IndexOf(ActiveBus.BusId) is int i and >= 0 && CareerBuses.Offer(i).Class >= route.MinimumClass;

    /// <summary>"Rp 1.250.000", the Indonesian way.</summary>
    public static string Rupiah(long amount) =>
        (amount < 0 ? "-Rp " : "Rp ") + Math.Abs(amount).ToString("N0", CultureInfo.InvariantCulture).Replace(',', '.');
}
