using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Rendering;

/// <summary>Switches its renderer's own material between two shaders on each press of "Jump". Refers to the shaders; owns nothing.</summary>
public sealed class Shadertest : Component
{
    public Shader? shader1;
    public Shader? shader2;

    private Renderer? rend;

    protected override void OnStart() => rend = GetComponent<Renderer>();

    /// <summary>Frame step: a press toggles; a third shader becomes <see cref="shader1"/>.</summary>
    protected override void OnFrame()
    {
        if (rend == null || !Engine.Input.GetButtonDown(DrivingAxes.Handbrake)) return;
        Material own = rend.OwnMaterial;
        Shader? next = own.Shader == shader1 ? shader2 : shader1;
        if (next != null) own.Shader = next;
    }
}
