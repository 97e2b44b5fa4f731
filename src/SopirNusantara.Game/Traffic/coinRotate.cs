using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Traffic;

/// <summary>Spins its object (a coin) about its own vertical axis at 90 degrees a second. Owns nothing.</summary>
#pragma warning disable IDE1006 // the scene knows the component by this name
public sealed class coinRotate : Component
#pragma warning restore IDE1006
{
    public const float DegreesPerSecond = 90f;

    /// <summary>Frame step: turns by the frame's share of the spin.</summary>
    protected override void OnFrame() => Owner.Rotate(new Vector3(0f, DegreesPerSecond * Time.Delta, 0f));
}
