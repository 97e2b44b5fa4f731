using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// On the large map's camera: centres it on the bus when its control asks, keeping the camera's height. Hides the
/// pan marker object on start. Refers to the bus and the marker; moves only its own object.
/// </summary>
public sealed class LargeMapCam : Component
{
    private SceneObject? target;

    /// <summary>A marker object of the panel that the start step hides.</summary>
    public SceneObject? targetPanCam;

    /// <summary>Start step: hides the marker, finds the bus by its tag.</summary>
    protected override void OnStart()
    {
        targetPanCam!.SetActive(false);
        target = Engine.FindWithTag(Tags.Player);
    }

    /// <summary>Centres the map on the bus, once, at its current height.</summary>
    public void KeTengah()
    {
        System.Numerics.Vector3 t = target!.Position;
        Owner.Position = new System.Numerics.Vector3(t.X, Owner.Position.Y, t.Z);
    }
}
