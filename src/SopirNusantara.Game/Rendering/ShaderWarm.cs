using SopirNusantara.Engine;

namespace SopirNusantara.Game.Rendering;

/// <summary>Start step: has every shader and material of the scene prepared before play, so no frame of driving stalls on one.</summary>
public sealed class ShaderWarm : Component
{
    protected override void OnStart() => Engine.GetSystem<RenderSystem>().WarmUpShaders();
}
