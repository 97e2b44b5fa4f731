using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// On the minimap camera: keeps it above the bus every frame, at its own height and orientation. Refers to the bus;
/// moves only its own object.
/// </summary>
public sealed class MiniMapCam : Component
{
    private SceneObject? target;

    /// <summary>Start step: the bus, by its tag.</summary>
    protected override void OnStart() => target = Engine.FindWithTag(Tags.Player);

    /// <summary>Frame step: over the bus, height kept.</summary>
    protected override void OnFrame()
    {
        System.Numerics.Vector3 t = target!.Position;
        Owner.Position = new System.Numerics.Vector3(t.X, Owner.Position.Y, t.Z);
    }
}
