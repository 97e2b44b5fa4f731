using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// Swings a hinged part (a hatch, a flap, a door) by turning its own object a little every frame: open 45° about its
/// local y axis, close that swing again, or tilt slowly by 65° about its local x axis. Works on its own transform
/// alone; owns nothing. Nothing stops a running swing, and two swings started together both turn the part.
/// </summary>
public sealed class OpenDoor : Component
{
    public const int SwingSteps = 15;
    public const float SwingStep = 3f;
    public const int TiltSteps = 650;
    public const float TiltStep = 0.1f;

    /// <summary>Swings open: −3° about local y in each of 15 frames.</summary>
    public void KeKiri() => StartSequence(KeKiriRoutine(true));

    /// <summary>Swings closed: +3° a frame until the local y angle reads 0, at most 15 frames.</summary>
    public void NoKiri() => StartSequence(KeKiriRoutine(false));

    /// <summary>Tilts slowly: −0.1° about local x in each of 650 frames.</summary>
    public void KeKanan() => StartSequence(KeKananRoutine(true));

    /// <summary>The tilt's counterpart: does nothing.</summary>
    public void NoKanan() => StartSequence(KeKananRoutine(false));

    private IEnumerator<Wait> KeKiriRoutine(bool isLeft)
    {
        for (int i = 0; i < SwingSteps; i++)
        {
            if (isLeft)
            {
                Owner.Rotate(new System.Numerics.Vector3(0f, -SwingStep, 0f));
            }
            else
            {
                // Angles read 0..360: closing stops only when the swing is back to 0, so it works from the open side only.
                if ((int)Owner.LocalEulerAngles.Y == 0) yield break;
                Owner.Rotate(new System.Numerics.Vector3(0f, SwingStep, 0f));
            }
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> KeKananRoutine(bool isLeft)
    {
        if (!isLeft) yield break;
        for (float i = 0f; i < TiltSteps; i += 1f)
        {
            Owner.Rotate(new System.Numerics.Vector3(-TiltStep, 0f, 0f));
            yield return Wait.NextFrame;
        }
    }
}
