using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Animation;

/// <summary>
/// Plays named states, each a keyframe clip on the local transform of its object and of named children.
/// Playing the state that is already playing lets it play on; a disabled animator is frozen where it is and
/// carries on from there when enabled again. Owns its play state; the clips are shared content, and the
/// animated children are only referred to.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private Dictionary<AnimationClip, SceneObject?[]>? _bindings;
    private Dictionary<SceneObject, RestPose>? _rest;
    private RestPose[]? _targetRest;
    // Each clip's targets' rest poses, made once: walkers switch state often and must not allocate for it.
    private Dictionary<AnimationClip, RestPose[]>? _restByClip;
    private HashSet<string>? _warned;
    private AnimationClip? _clip;
    private SceneObject?[]? _targets;
    private bool _fresh;

    /// <summary>State played from the first frame the animator runs, if nothing was asked for before.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Multiplies the rate of play; 0 holds the pose while the state goes on being "played".</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing now, or null.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds since the current state started (not wrapped for looping states).</summary>
    public float StateTime { get; private set; }

    /// <summary>True while a state runs: always for a looping state, until its last key for one that holds.</summary>
    public bool IsPlaying => _clip != null && (_clip.Loop || StateTime < _clip.Length);

    public IReadOnlyDictionary<string, AnimationClip> States => _states;

    public bool HasState(string name) => _states.ContainsKey(name);

    public Animator AddState(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _states[name] = clip;
        return this;
    }

    /// <summary>Adds clips as states under their own names.</summary>
    public Animator AddStates(IEnumerable<AnimationClip> clips)
    {
        foreach (AnimationClip c in clips) AddState(c.Name, c);
        return this;
    }

    /// <summary>Starts a state from its beginning, unless it is the state playing now. An unknown name is logged once.</summary>
    public void Play(string state)
    {
        if (state == CurrentState && _clip != null) return;
        if (!_states.TryGetValue(state, out AnimationClip? clip))
        {
            _warned ??= new HashSet<string>(StringComparer.Ordinal);
            if (_warned.Add(state) && Owner.Engine != null)
            {
                Engine.Log.Warning($"Animator on '{Owner.Path}' has no state '{state}' (states: {string.Join(", ", _states.Keys)}); it keeps its pose.");
            }
            return;
        }
        CurrentState = state;
        _clip = clip;
        _targets = null;
        _targetRest = null;
        StateTime = 0f;
        _fresh = true;
    }

    protected override void OnCreate()
    {
        _bindings = [];
        Engine.GetSystem<AnimationSystem>();
    }

    protected override void OnEnabled()
    {
        Engine.GetSystem<AnimationSystem>().Add(this);
    }

    protected override void OnDisabled() => Owner.Engine?.FindSystem<AnimationSystem>()?.Remove(this);

    protected override void OnCopied()
    {
        // States are shared content, but adding one to the copy must not change the original.
        _states = new Dictionary<string, AnimationClip>(_states, StringComparer.Ordinal);
        _bindings = null;
        _rest = null;
        _restByClip = null;
        _targets = null;
        _targetRest = null;
        _warned = null;
    }

    /// <summary>Moves the current state on by dt and poses the objects (the animation system calls this).</summary>
    internal void Step(float dt)
    {
        // The default state may be set after the animator was added to a live object.
        if (_clip == null && DefaultState != null) Play(DefaultState);
        if (_clip == null) return;
        if (_fresh) _fresh = false;
        else StateTime += dt * Speed;
        float t = StateTime;
        float length = _clip.Length;
        if (_clip.Loop) t = length > 0f ? GameMath.Repeat(t, length) : 0f;
        else if (t > length) t = length;
        if (_targets == null)
        {
            _targets = Bind(_clip);
            _restByClip ??= [];
            if (!_restByClip.TryGetValue(_clip, out _targetRest))
            {
                _targetRest = new RestPose[_targets.Length];
                for (int i = 0; i < _targets.Length; i++) if (_targets[i] != null) _targetRest[i] = _rest![_targets[i]!];
                _restByClip[_clip] = _targetRest;
            }
        }
        IReadOnlyList<AnimationTrack> tracks = _clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            SceneObject? target = _targets[i];
            if (target != null && !target.IsRemoved) tracks[i].Apply(target, _targetRest![i], t);
        }
    }

    private SceneObject?[] Bind(AnimationClip clip)
    {
        _bindings ??= [];
        if (_bindings.TryGetValue(clip, out SceneObject?[]? found)) return found;
        var targets = new SceneObject?[clip.Tracks.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            string path = clip.Tracks[i].Target;
            SceneObject? t = path.Length == 0 ? Owner : Owner.Find(path) ?? Owner.FindDeep(path);
            if (t == null)
            {
                _warned ??= new HashSet<string>(StringComparer.Ordinal);
                if (_warned.Add("target:" + path))
                {
                    Engine.Log.Warning($"Animator on '{Owner.Path}': clip '{clip.Name}' moves '{path}', which is not below it; that track is skipped.");
                }
            }
            targets[i] = t;
            _rest ??= [];
            if (t != null && !_rest.ContainsKey(t)) _rest[t] = new RestPose(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        _bindings[clip] = targets;
        return targets;
    }
}
