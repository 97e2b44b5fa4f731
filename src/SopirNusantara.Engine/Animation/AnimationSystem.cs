using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Animation;

/// <summary>
/// Steps every enabled animator once a frame, after the frame steps and timed sequences, so a state asked for in
/// a frame step shows its first pose in the same frame, and before the after-frame steps (cameras).
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = [];

    public override int Order => SystemOrder.Animation;

    public int Count => _animators.Count;

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    public override void OnAfterFrameSteps()
    {
        float dt = Engine.Time.FrameDelta;
        for (int i = 0; i < _animators.Count; i++)
        {
            Animator a = _animators[i];
            try
            {
                a.Step(dt);
            }
            catch (Exception e)
            {
                Engine.ReportHookError(a, "animation", e);
            }
        }
    }
}
