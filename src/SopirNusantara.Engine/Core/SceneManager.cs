namespace SopirNusantara.Engine.Core;

/// <summary>Scenes registered by name, loaded at once or in the background.</summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> _background = [];
    private string? _pendingImmediate;

    internal SceneManager(GameEngine engine) => _engine = engine;

    /// <summary>Registers a scene whose builder yields its progress 0..1 as it goes (one step per background frame).</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> builder) => _builders[name] = builder;

    /// <summary>Registers a scene built in one go.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = scene => Single(builder, scene);

    private static IEnumerable<float> Single(Action<Scene> builder, Scene scene)
    {
        builder(scene);
        yield return 1f;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// How many scenes have taken over so far. Caches outside the engine (the window's card copies, wrapped texts)
    /// let go of what the old scene owned once they see it change.
    /// </summary>
    public int Generation { get; internal set; }

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Replaces the running scene at the end of this frame (at once when no frame is running).</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _engine.Log.Error($"Scene '{name}' is not registered; nothing is loaded.");
            return;
        }
        if (_engine.InFrame) _pendingImmediate = name;
        else LoadNow(name);
    }

    /// <summary>Builds a scene over the next frames; it takes over as soon as it is built.</summary>
    public SceneLoad? LoadInBackground(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            _engine.Log.Error($"Scene '{name}' is not registered; nothing is loaded.");
            return null;
        }
        var scene = new Scene(name, _engine);
        var load = new SceneLoad(name, scene, builder(scene).GetEnumerator());
        _background.Add(load);
        return load;
    }

    private void LoadNow(string name)
    {
        var scene = new Scene(name, _engine);
        try
        {
            foreach (float _ in _builders[name](scene)) { }
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{name}' failed to build: {e}");
            return;
        }
        _engine.TakeOver(scene);
    }

    /// <summary>End of frame: advance background builds by one step each, then let a finished or requested scene take over.</summary>
    internal void EndOfFrame()
    {
        for (int i = 0; i < _background.Count; i++)
        {
            SceneLoad load = _background[i];
            try
            {
                if (load.Steps.MoveNext()) load.Progress = GameMath.Clamp(load.Steps.Current, 0f, 0.99f);
                else load.Built = true;
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Scene '{load.SceneName}' failed to build: {e}");
                load.Failed = true;
                load.Error = e.Message;
                load.IsDone = true;
            }
        }

        if (_pendingImmediate != null)
        {
            string name = _pendingImmediate;
            _pendingImmediate = null;
            LoadNow(name);
            return;
        }

        for (int i = 0; i < _background.Count; i++)
        {
            SceneLoad load = _background[i];
            if (load.Failed)
            {
                _background.RemoveAt(i--);
                continue;
            }
            if (!load.Built) continue;
            _background.RemoveAt(i);
            load.Progress = 1f;
            load.IsDone = true;
            _engine.TakeOver(load.Scene);
            break;
        }
    }
}
