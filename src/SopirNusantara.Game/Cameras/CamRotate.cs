using SopirNusantara.Engine;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// Lets the driver glance right or left: each operation starts a turn of its own object about its own vertical axis
/// in 5-degree steps, one a frame (so the speed follows the frame rate). Turns are never refused: overlapping calls
/// run side by side, each adding its own steps. Keeps no state; turns only its own object.
/// </summary>
public sealed class CamRotate : Component
{
    private const float Step = 5f;
    private const int Steps = 10;

    /// <summary>Look right: ten steps to the right.</summary>
    public void KeKanan() => StartSequence(Turn(outward: true, sign: 1f));

    /// <summary>Stop looking right: back to the left until facing forward, ten steps at most.</summary>
    public void NoKanan() => StartSequence(Turn(outward: false, sign: 1f));

    /// <summary>Look left: ten steps to the left.</summary>
    public void KeKiri() => StartSequence(Turn(outward: true, sign: -1f));

    /// <summary>Stop looking left: back to the right until facing forward, ten steps at most.</summary>
    public void NoKiri() => StartSequence(Turn(outward: false, sign: -1f));

    // sign +1 is the right-hand sequence: out to the right, back to the left; -1 the mirror of it.
    private IEnumerator<Wait> Turn(bool outward, float sign)
    {
        for (int k = 0; k < Steps; k++)
        {
            // The way back stops once facing forward; it looks only at the yaw, not at the side it came from.
            if (!outward && (int)Owner.LocalEulerAngles.Y == 0) yield break;
            Owner.Rotate(new System.Numerics.Vector3(0f, outward ? sign * Step : -sign * Step, 0f));
            yield return Wait.NextFrame;
        }
    }
}
