using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// Shows a light while a lens wears a given material: the reversing lamp shines while the rear lenses are white.
/// Refers to the lens, the material and the light object; owns nothing.
/// </summary>
public sealed class LensLight : Component
{
    public Renderer? Lens;
    public Material? LitBy;
    public SceneObject? LightObject;

    /// <summary>Frame step: follows the lens; writes only on a change.</summary>
    protected override void OnFrame()
    {
        if (Lens == null || LightObject == null) return;
        bool on = ReferenceEquals(Lens.SharedMaterial, LitBy);
        if (LightObject.ActiveSelf != on) LightObject.SetActive(on);
    }
}
