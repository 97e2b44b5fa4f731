using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Menu;

/// <summary>Turns the garage's turntable and the bus standing on it (the object tagged "Player") slowly round. Owns nothing.</summary>
public sealed class GarageTurntable : Component
{
    public float DegreesPerSecond = 12f;

    /// <summary>Frame step: the disc and the display model turn together about the vertical axis.</summary>
    protected override void OnFrame()
    {
        float step = DegreesPerSecond * Time.Delta;
        Owner.Rotate(new System.Numerics.Vector3(0f, step, 0f), inWorldSpace: true);
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        bus?.Rotate(new System.Numerics.Vector3(0f, step, 0f), inWorldSpace: true);
    }
}
