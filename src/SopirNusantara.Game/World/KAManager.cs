using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.World;

/// <summary>
/// Rides on a train and works the level crossings it passes: the "KAclose" and "KAopen" zones either side of a
/// crossing close and open its two barriers, sound the bell and show its warning lamps. Which zone closes depends
/// on the direction flag <see cref="Maju"/>, which leaving a zone sets, so the train can pass its crossing both ways.
/// Refers to the crossing captured last and owns none of it.
/// </summary>
public sealed class KAManager : ZoneListener
{
    private SceneObject? Parent;

    /// <summary>The "KAclose" zone captured last.</summary>
    public SceneObject? Tanda;

    /// <summary>The crossing's warning object (child 3 of its group), active while the crossing is closed.</summary>
    public SceneObject? Sensor;

    /// <summary>The first barrier (child 1), with an animator and the bell's audio source.</summary>
    public SceneObject? Palang1;

    /// <summary>The second barrier (child 2), with an animator.</summary>
    public SceneObject? Palang2;

    /// <summary>Direction flag: true when the next crossing is met through its "KAclose" zone first.</summary>
    public bool Maju = true;

    private Animator? animPintu1;
    private Animator? animPintu2;

    /// <summary>The bell, taken again from the first barrier at each closing.</summary>
    public AudioSource? audioSource;

    /// <summary>The group of the crossing captured last.</summary>
    public SceneObject? CapturedParent => Parent;

    // How many of the carrier's colliders overlap each zone. A train has a box per car and the zones report per
    // box, but the crossing must hear the train as a whole: it comes in with its first box and leaves with its last.
    private readonly Dictionary<Collider, int> _inside = new();

    /// <summary>A zone started to overlap the train: close or open the crossing by its tag and the direction flag.</summary>
    protected override void OnZoneEnter(Collider other)
    {
        string tag = other.Owner.Tag;
        if (tag != Tags.KAclose && tag != Tags.KAopen) return;
        int count = _inside.GetValueOrDefault(other);
        _inside[other] = count + 1;
        if (count > 0) return;
        if (Maju)
        {
            if (tag == Tags.KAclose)
            {
                Capture(other.Owner);
                Close();
            }
            if (tag == Tags.KAopen) Open();
        }
        else
        {
            if (tag == Tags.KAopen) Close();
            if (tag == Tags.KAclose) Open();
        }
    }

    /// <summary>A zone stopped overlapping the train: the zone left sets the direction.</summary>
    protected override void OnZoneExit(Collider other)
    {
        string tag = other.Owner.Tag;
        if (tag != Tags.KAclose && tag != Tags.KAopen) return;
        int count = _inside.GetValueOrDefault(other);
        if (count > 1)
        {
            _inside[other] = count - 1;
            return;
        }
        _inside.Remove(other);
        if (tag == Tags.KAclose) Maju = true;
        else if (tag == Tags.KAopen) Maju = false;
    }

    private void Capture(SceneObject zone)
    {
        Parent = zone.Parent ?? throw new InvalidOperationException($"crossing zone '{zone.Path}' has no parent");
        Tanda = zone;
        if (Parent.ChildCount < 4) throw new InvalidOperationException($"crossing '{Parent.Path}' needs a zone, two barriers and a sensor as its first four children");
        Palang1 = Parent.GetChild(1);
        Palang2 = Parent.GetChild(2);
        Sensor = Parent.GetChild(3);
        animPintu1 = Palang1.GetComponent<Animator>();
        animPintu2 = Palang2.GetComponent<Animator>();
    }

    private void Close()
    {
        AnimatorOf(animPintu1, Palang1).Play(Tags.KAclose);
        AnimatorOf(animPintu2, Palang2).Play(Tags.KAclose);
        audioSource = Palang1!.GetComponent<AudioSource>() ?? throw new InvalidOperationException($"barrier '{Palang1.Path}' has no audio source");
        audioSource.Play();
        Sensor!.SetActive(true);
    }

    private void Open()
    {
        AnimatorOf(animPintu1, Palang1).Play(Tags.KAopen);
        AnimatorOf(animPintu2, Palang2).Play(Tags.KAopen);
        audioSource!.Stop();
        Sensor!.SetActive(false);
    }

    private static Animator AnimatorOf(Animator? animator, SceneObject? barrier) =>
        animator ?? throw new InvalidOperationException(barrier == null ? "no crossing captured yet" : $"barrier '{barrier.Path}' has no animator");
}
