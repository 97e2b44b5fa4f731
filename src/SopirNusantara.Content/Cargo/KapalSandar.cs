using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Cargo;

/// <summary>
/// The ferry's departure and arrival, named by the first and last waypoints of its crossing. At departure the bus
/// aboard is held fast to the deck (its body carried, not driven, so it neither creeps nor slides); at arrival,
/// alongside the hook that lets the bus go, it is put at rest and the ramp at the far end is lowered so the bus
/// can drive off. Refers to the far ramp's animator and the bus.
/// </summary>
public sealed class KapalSandar : Component
{
    /// <summary>The animator of the ramp at the ferry's far end.</summary>
    public Animator? RampaSeberang;

    /// <summary>True once the ferry has docked at the far side.</summary>
    public bool Sandar { get; private set; }

    /// <summary>Named by the first waypoint: the ferry casts off.</summary>
    public void Berangkat()
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (bus?.Parent != Owner || bus.GetComponent<RigidBody>() is not { } rb) return;
        rb.IsKinematic = true;
    }

    /// <summary>Named by the last waypoint: docked at the far side.</summary>
    public void Hilang()
    {
        Sandar = true;
        // Carried, the body took the ferry's speed; let go, it starts from rest on the deck.
        if (Engine.FindWithTag(Tags.Player)?.GetComponent<RigidBody>() is { IsKinematic: false } rb)
        {
            rb.Velocity = System.Numerics.Vector3.Zero;
            rb.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        RampaSeberang?.Play("Buka");
    }
}
