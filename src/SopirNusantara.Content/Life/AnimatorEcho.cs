using SopirNusantara.Engine;

namespace SopirNusantara.Content.Life;

/// <summary>
/// Plays whatever state a leader's animator plays: the companions of a group of passengers walk when their group
/// walks. Refers to the leader's animator; owns nothing.
/// </summary>
public sealed class AnimatorEcho : Component
{
    public Animator? Leader;

    private Animator? _own;

    /// <summary>Start step: takes this object's animator.</summary>
    protected override void OnStart() => _own = GetComponent<Animator>();

    /// <summary>Frame step: the leader's state, which a playing animator lets play on.</summary>
    protected override void OnFrame()
    {
        if (_own != null && Leader?.CurrentState is { } state) _own.Play(state);
    }
}
