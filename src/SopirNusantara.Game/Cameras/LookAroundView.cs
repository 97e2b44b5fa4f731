using SopirNusantara.Engine;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// On the main camera: in the driver's view, turns the picture by the look-around pivot's turn for the drawing
/// alone, and puts the camera back afterwards, so the camera modes never see the glance. Refers to the pivot and
/// the camera controller on its own object.
/// </summary>
public sealed class LookAroundView : Component, ICameraHooks
{
    /// <summary>The object that <see cref="CamRotate"/> turns.</summary>
    public SceneObject? Pivot;

    private CameraController? _controller;
    private System.Numerics.Quaternion _saved;
    private bool _turned;

    protected override void OnStart() => _controller = GetComponent<CameraController>();

    void ICameraHooks.BeforeCull(Camera camera)
    {
        _turned = false;
        if (Pivot == null || _controller == null || _controller.mode != ModeEnum.Supir) return;
        System.Numerics.Quaternion turn = Pivot.LocalRotation;
        if (turn.IsIdentity) return;
        _saved = Owner.Rotation;
        Owner.Rotation = _saved * turn;
        _turned = true;
    }

    void ICameraHooks.AfterRender(Camera camera)
    {
        if (!_turned) return;
        Owner.Rotation = _saved;
        _turned = false;
    }
}
