using SopirNusantara.Engine;

namespace SopirNusantara.Content.Sea;

/// <summary>
/// The water's hold on what falls in: bodies in the sea zone lose their speed quickly, so a bus that drives off a
/// beach settles in the shallows instead of racing on along the sea floor. The water never pushes anything out.
/// </summary>
public sealed class SeaDrag : ZoneListener
{
    /// <summary>Share of a body's speed lost per second in the water.</summary>
    public float Drag = 1.6f;

    /// <summary>Every physics step for each body in the water.</summary>
    protected override void OnZoneStay(Collider other)
    {
        if (other.AttachedBody is not { IsKinematic: false } body) return;
        float keep = MathF.Max(0f, 1f - Drag * Time.Delta);
        body.Velocity *= keep;
        body.AngularVelocity *= keep;
    }
}
