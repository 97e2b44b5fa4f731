using SopirNusantara.Engine;

namespace SopirNusantara.Game.Rendering;

/// <summary>Carries a reference to one scene object for the weather; does nothing with it.</summary>
public sealed class Cuaca : Component
{
    public SceneObject? Kucing;
}
