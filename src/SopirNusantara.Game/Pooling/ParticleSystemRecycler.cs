using SopirNusantara.Engine;

namespace SopirNusantara.Game.Pooling;

/// <summary>
/// A pooled particle effect: plays when handed out, stops when put back, and goes back to its pool by itself
/// <see cref="TimeOut"/> seconds after it was activated. Refers to the particle system on its object.
/// </summary>
public sealed class ParticleSystemRecycler : Component, IPooled
{
    private bool AutoPlay = true;

    /// <summary>Seconds after activation at which the object goes back to its pool; 0 or less means never.</summary>
    public float TimeOut;

    private ParticleSystem? particles;

    /// <summary>Creation step: finds the particle system on the same object.</summary>
    protected override void OnCreate() => particles = GetComponent<ParticleSystem>();

    /// <summary>Each time the object becomes active, also when a pool hands it out.</summary>
    protected override void OnEnabled()
    {
        if (TimeOut > 0f) StartSequence(KillParticles());
    }

    private IEnumerator<Wait> KillParticles()
    {
        yield return Wait.Seconds(TimeOut);
        Owner.Recycle();
    }

    public void OnRecycle()
    {
        if (particles == null) return;
        particles.Stop(false);
        ParticleSystem.StopAll(Owner);
    }

    public void OnSpawn()
    {
        if (!AutoPlay || particles == null) return;
        particles.Play(false);
        ParticleSystem.PlayAll(Owner);
    }
}
