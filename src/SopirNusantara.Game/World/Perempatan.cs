using SopirNusantara.Engine;

namespace SopirNusantara.Game.World;

/// <summary>
/// The signals of one crossroads: a fixed 36 s cycle on the game clock that gives its four approaches green in
/// turn, switching each approach's red lamp, green lamp and third lamp. Refers to the twelve lamp objects of the
/// scene and owns none; what traffic makes of them is up to the traffic that reads <see cref="IsGreen"/>.
/// </summary>
public sealed class Perempatan : Component
{
    /// <summary>Length of the whole cycle; the timer restarts at exactly 0 on reaching it.</summary>
    public const float CycleLength = 36f;

    public SceneObject? Lampu1, Merah1, Hijau1;
    public SceneObject? Lampu2, Merah2, Hijau2;
    public SceneObject? Lampu3, Merah3, Hijau3;
    public SceneObject? Lampu4, Merah4, Hijau4;

    private float timer;

    /// <summary>Seconds since the cycle last restarted.</summary>
    public float Timer => timer;

    /// <summary>Puts the cycle where another clock has it (a convoy's host), kept within the cycle.</summary>
    public void SetTimer(float seconds) => timer = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, CycleLength) : 0f;

    /// <summary>Whether approach 1..4 shows green now (its green lamp is lit); anything else reads as not green.</summary>
    public bool IsGreen(int approach) => approach switch
    {
        1 => Hijau1 is { ActiveSelf: true },
        2 => Hijau2 is { ActiveSelf: true },
        3 => Hijau3 is { ActiveSelf: true },
        4 => Hijau4 is { ActiveSelf: true },
        _ => false,
    };

    /// <summary>Whether approach 1..4 shows red now (its red lamp is lit).</summary>
    public bool IsRed(int approach) => approach switch
    {
        1 => Merah1 is { ActiveSelf: true },
        2 => Merah2 is { ActiveSelf: true },
        3 => Merah3 is { ActiveSelf: true },
        4 => Merah4 is { ActiveSelf: true },
        _ => false,
    };

    /// <summary>Frame step: the timer runs on game time and the pattern of its phase is applied again.</summary>
    protected override void OnFrame()
    {
        timer += Time.Delta;
        if (timer < 5f) Turn(1);
        else if (timer < 10f) AllThirdLampsOn();
        else if (timer < 15f) Turn(2);
        else if (timer < 20f) AllThirdLampsOn();
        else if (timer < 25f) Turn(3);
        else if (timer < 30f) AllThirdLampsOn();
        else if (timer < 35f) Turn(4);
        else if (timer >= CycleLength) timer = 0f;
        // From 35 s to the restart nothing changes: approach 4 keeps its green with its third lamp off.
    }

    // The first five seconds of an approach's turn: its green on and its red and third lamp off, the others red.
    private void Turn(int n)
    {
        Need(Lampu1).SetActive(n != 1);
        Need(Lampu2).SetActive(n != 2);
        Need(Lampu3).SetActive(n != 3);
        Need(Lampu4).SetActive(n != 4);
        Need(Hijau1).SetActive(n == 1);
        Need(Hijau2).SetActive(n == 2);
        Need(Hijau3).SetActive(n == 3);
        Need(Hijau4).SetActive(n == 4);
        Need(Merah1).SetActive(n != 1);
        Need(Merah2).SetActive(n != 2);
        Need(Merah3).SetActive(n != 3);
        Need(Merah4).SetActive(n != 4);
    }

    private void AllThirdLampsOn()
    {
        Need(Lampu1).SetActive(true);
        Need(Lampu2).SetActive(true);
        Need(Lampu3).SetActive(true);
        Need(Lampu4).SetActive(true);
    }

    private SceneObject Need(SceneObject? lamp) => lamp ?? throw new InvalidOperationException($"a lamp of the signals on '{Owner.Path}' is not set");
}
