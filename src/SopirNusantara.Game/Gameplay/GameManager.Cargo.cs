using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Game.Gameplay;

// Passengers, goods and the ferry: every frame the bus's sensor flags are copied, the matching action button is
// shown and the zone in reach is kept; the buttons open the door, load goods, open the ferry door and send the
// ferry off. Each action sinks its zone's marker out of the bus's reach, so the zone's exit hides the button.
public sealed partial class GameManager
{
    /// <summary>How far an action sinks its zone's marker, along the marker's own vertical.</summary>
    public const float MarkerSink = 10f;

    /// <summary>The bus's mass once it carries goods, whatever it was before.</summary>
    public const float LoadedMass = 28000f;

    /// <summary>Seconds from a "People" contact to the door being told to close.</summary>
    public const float DoorCloseDelay = 2f;

    /// <summary>The animator of the ferry door in reach.</summary>
    public Animator? animPintu;

    /// <summary>The object the current passenger, goods or ferry action works on.</summary>
    public SceneObject? Barang;

    /// <summary>The zone (marker) of the action in reach.</summary>
    public SceneObject? Tanda;

    /// <summary>The mover of the waiting passengers or of the ferry in reach.</summary>
    public WaypointMover? waypointMover;

    /// <summary>The load taken off the bus by the last goods action.</summary>
    public SceneObject? Muatan;

    /// <summary>Read by nothing (the goods action uses a fixed mass).</summary>
    public float mass;

    /// <summary>The bus's rigid body, taken by the goods action.</summary>
    public RigidBody? rb;

    public bool Penumpang;
    public bool TutupPintu;
    public bool Pickup;
    public bool KapalBuka;
    public bool KapalTutup;
    public bool KapalMaju;

    /// <summary>
    /// The ferry-go button shows only while the bus stands still (slower than this, m/s) in the deck zone, the marked
    /// place on the deck: pressed on the move, the bus went on into the closed ramp. 0 (the first rule): as soon as
    /// the bus is in the zone.
    /// </summary>
    public float FerryGoStandstill;

    private RigidBody? _busBody;

    // Every frame with the "People" flag set tells the door to close two seconds later. Rather than a new routine
    // each frame, the due times wait in a ring that one routine works off; a full ring drops the oldest, whose
    // close is repeated by the later ones anyway.
    private readonly double[] _closeDue = new double[512];
    private int _closeHead;
    private int _closeCount;
    private Sequence? _closer;

    /// <summary>Step 2 of the frame step: copy the sensor's flags, show the buttons and keep the zone in reach.</summary>
    private void SensorStep()
    {
        if (featuredManager != null)
        {
            KapalBuka = featuredManager.KapalBuka;
            KapalTutup = featuredManager.KapalTutup;
            KapalMaju = featuredManager.KapalMaju;
            Pickup = featuredManager.Pickup;
        }

        if (Pickup)
        {
            ButtonPickup?.SetActive(true);
            Barang = featuredManager!.Barang;
            Tanda = featuredManager.Tanda;
        }
        else ButtonPickup?.SetActive(false);

        if (KapalMaju)
        {
            ButtonKapal?.SetActive(FerryGoStandstill <= 0f || BusSpeed() < FerryGoStandstill);
            Tanda = featuredManager!.Tanda;
            Barang = featuredManager.Barang;
            waypointMover = Barang!.GetComponent<WaypointMover>();
        }
        else if (KapalTutup)
        {
            animPintu?.Play(AnimatorStates.RampUp);
        }
        else if (KapalBuka)
        {
            ButtonPintuKapal?.SetActive(true);
            Tanda = featuredManager!.Tanda;
            Barang = featuredManager.Barang;
            animPintu = Barang!.GetComponent<Animator>();
        }
        else
        {
            ButtonPintuKapal?.SetActive(false);
            ButtonKapal?.SetActive(false);
        }

        if (featuredManager != null)
        {
            Penumpang = featuredManager.Penumpang;
            TutupPintu = featuredManager.TutupPintu;
            if (TutupPintu) StartTutupen();
        }

        if (Penumpang)
        {
            ButtonBukaPintu?.SetActive(true);
            Tanda = featuredManager!.Tanda;
            Barang = featuredManager.Barang;
            waypointMover = Barang!.GetComponent<WaypointMover>();
        }
        else ButtonBukaPintu?.SetActive(false);
    }

    private float BusSpeed()
    {
        if (_busBody == null || _busBody.Owner != player) _busBody = player?.GetComponent<RigidBody>();
        return _busBody?.Velocity.Length() ?? 0f;
    }

    /// <summary>Moves the marker down out of the bus's reach; its zone then reports the bus's exit.</summary>
    private void SinkMarker() => Tanda!.Translate(new System.Numerics.Vector3(0f, -MarkerSink, 0f));

    /// <summary>Open the door for passengers: they walk the bus's boarding path to the door.</summary>
    public void BukaPintu()
    {
        // Pressed with no stop in reach since the drive began: nothing to open for.
        if (Tanda == null) return;
        SinkMarker();
        if (waypointMover != null) waypointMover.Enabled = true;
        animPintuBus?.Play(AnimatorStates.DoorOpen);
    }

    /// <summary>Opens the door for people getting off, with no stop zone in reach needed; it closes again after the given seconds.</summary>
    public void PintuTurun(float seconds)
    {
        animPintuBus?.Play(AnimatorStates.DoorOpen);
        StartSequence(CloseAfter(seconds));
    }

    private IEnumerator<Wait> CloseAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        animPintuBus?.Play(AnimatorStates.DoorClose);
    }

    /// <summary>Load goods: they take the place of the load carried, and the bus becomes heavy.</summary>
    public void PickupBarang()
    {
        if (Tanda == null || Barang == null || featuredManager?.pickupPoint == null) return;
        rb = Engine.FindWithTag(Tags.Player)!.GetComponent<RigidBody>();
        rb!.Mass = LoadedMass;
        SceneObject point = featuredManager.pickupPoint;
        Muatan = point.GetChild(0);
        Engine.Remove(Muatan);
        Barang.SetParent(point);
        Barang.LocalPosition = System.Numerics.Vector3.Zero;
        Barang.LocalRotation = GameMath.FromEuler(0f, 0f, 0f);
        SinkMarker();
    }

    /// <summary>Open the ferry's door.</summary>
    public void TombolPintuKapal()
    {
        if (Tanda == null) return;
        SinkMarker();
        animPintu?.Play(AnimatorStates.RampDown);
    }

    /// <summary>Send the ferry off with the bus on board: the bus rides as the ferry's child until the far side lets it go.</summary>
    public void TombolKapalMaju()
    {
        if (Tanda == null || featuredManager?.Barang == null) return;
        SinkMarker();
        if (waypointMover != null) waypointMover.Enabled = true;
        player!.SetParent(featuredManager.Barang);
    }

    /// <summary>Closes the bus door two seconds after it was started.</summary>
    public IEnumerator<Wait> Tutupen()
    {
        yield return Wait.Seconds(DoorCloseDelay);
        animPintuBus!.Play(AnimatorStates.DoorClose);
    }

    private void StartTutupen()
    {
        if (_closeCount == _closeDue.Length)
        {
            _closeHead = (_closeHead + 1) % _closeDue.Length;
            _closeCount--;
        }
        _closeDue[(_closeHead + _closeCount) % _closeDue.Length] = Time.ElapsedExact + DoorCloseDelay;
        _closeCount++;
        if (_closer is not { IsRunning: true }) _closer = StartSequence(WorkOffCloses());
    }

    // The same timing as one routine per frame: each close is played in the first sequence pass at or after its time.
    private IEnumerator<Wait> WorkOffCloses()
    {
        while (_closeCount > 0)
        {
            yield return Wait.NextFrame;
            while (_closeCount > 0 && Time.ElapsedExact >= _closeDue[_closeHead] - GameTime.Epsilon)
            {
                _closeHead = (_closeHead + 1) % _closeDue.Length;
                _closeCount--;
                animPintuBus!.Play(AnimatorStates.DoorClose);
            }
        }
    }
}
