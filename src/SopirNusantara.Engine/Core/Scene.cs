namespace SopirNusantara.Engine.Core;

/// <summary>A loaded (or loading) scene: a named set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = [];

    internal Scene(string name, GameEngine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }

    public GameEngine Engine { get; }

    /// <summary>True once the scene has taken over (its objects run).</summary>
    public bool IsRunning { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    /// <summary>Creates a new object at the root of this scene (or under parent). In a running scene it is live at once.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>Puts an object tree built outside any scene into this scene.</summary>
    public void Add(SceneObject obj, SceneObject? parent = null)
    {
        if (obj.Scene != null) throw new InvalidOperationException($"'{obj.Path}' is already in a scene.");
        if (parent != null)
        {
            if (parent.Scene != this) throw new InvalidOperationException($"'{parent.Path}' is not in scene '{Name}'.");
            obj.SetParent(parent, false);
        }
        else
        {
            obj.SetSceneRecursive(this);
            RootList.Add(obj);
        }
        if (IsRunning) Engine.MakeLive(obj);
    }

    /// <summary>Depth-first walk of every object (active or not) in hierarchy order.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        for (int i = 0; i < RootList.Count; i++) WalkFrom(RootList[i], visit);
    }

    private static void WalkFrom(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        for (int i = 0; i < o.ChildCount; i++) WalkFrom(o.GetChild(i), visit);
    }

    public override string ToString() => Name;
}
