using SopirNusantara.Engine;

namespace SopirNusantara.Game.Gameplay;

// Passengers, goods and the ferry: the bus's sensor flags and the state the door, goods and ferry actions work on.
public sealed partial class GameManager
{
    // State of the passenger and ferry operations, which come with their own work.
#pragma warning disable CS0169
    private Animator? animPintu;
#pragma warning restore CS0169

    /// <summary>The object the current passenger, goods or ferry action works on.</summary>
    public SceneObject? Barang;

#pragma warning disable CS0169
    private SceneObject? Tanda;
#pragma warning restore CS0169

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

    // The passenger, goods and ferry handling comes with its own work; until then the flags are copied only.
    private void SensorStep()
    {
        if (featuredManager == null) return;
        Penumpang = featuredManager.Penumpang;
        TutupPintu = featuredManager.TutupPintu;
        Pickup = featuredManager.Pickup;
        KapalBuka = featuredManager.KapalBuka;
        KapalTutup = featuredManager.KapalTutup;
        KapalMaju = featuredManager.KapalMaju;
    }
}
