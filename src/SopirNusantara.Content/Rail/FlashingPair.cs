using SopirNusantara.Engine;

namespace SopirNusantara.Content.Rail;

/// <summary>Two warning lamps lit by turns, each for half a second, on the game clock. Refers to both; owns neither.</summary>
public sealed class FlashingPair : Component
{
    public const float HalfPeriod = 0.5f;

    public SceneObject? First;
    public SceneObject? Second;

    /// <summary>Frame step: only while the crossing shows its warning (the pair sits under the warning object).</summary>
    protected override void OnFrame()
    {
        bool first = Time.ElapsedExact % (2.0 * HalfPeriod) < HalfPeriod;
        if (First!.ActiveSelf != first) First.SetActive(first);
        if (Second!.ActiveSelf == first) Second.SetActive(!first);
    }
}
