using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// On the minimap's display: turns it with the bus's heading each frame, so that the fixed-north picture of the
/// minimap camera shows the bus's way ahead pointing up. Refers to the bus; turns only its own object.
/// </summary>
public sealed class MiniMap : Component
{
    private SceneObject? target;

    /// <summary>Start step: the bus, by its tag.</summary>
    protected override void OnStart() => target = Engine.FindWithTag(Tags.Player);

    /// <summary>Frame step: the display's roll takes the bus's yaw.</summary>
    protected override void OnFrame()
    {
        float y = target!.EulerAngles.Y;
        Owner.EulerAngles = new System.Numerics.Vector3(0f, 0f, y);
    }
}
