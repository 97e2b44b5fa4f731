using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Demo;

/// <summary>Turns its object about the vertical axis and bobs it, so a newcomer sees the window work. Owns nothing.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 90f;
    public float BobHeight = 0.5f;
    public float Phase;

    private Vector3 _home;

    /// <summary>Creation step: remembers where the object stands.</summary>
    protected override void OnCreate() => _home = Owner.LocalPosition;

    /// <summary>Frame step: turn and bob by the frame time.</summary>
    protected override void OnFrame()
    {
        Owner.Rotate(new Vector3(0f, DegreesPerSecond * Time.Delta, 0f));
        Owner.LocalPosition = _home + new Vector3(0f, BobHeight * MathF.Sin(Time.Elapsed * 2f + Phase), 0f);
    }
}
