using System.Numerics;

namespace SopirNusantara.Engine.Core;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, transform, children and components.
/// World space is left-handed as seen by the player: +X right, +Y up, +Z forward.
/// </summary>
public sealed class SceneObject
{
    private static int s_nextId;

    private readonly List<SceneObject> _children = [];
    internal readonly List<Component> ComponentList = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World transform cache, rebuilt lazily after a change anywhere above.
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    // Renderers keep their cached boxes by these instead of every box being measured every frame.
    private ITransformListener[]? _listeners;
    private int _listenerCount;

    public SceneObject(string name = "Object")
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; set; }

    /// <summary>The scene's label for this object; the empty text when untagged.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= "";
            if (value == _tag) return;
            _tag = value;
            Engine?.TagChanged(this);
        }
    }

    private string _tag = "";

    // The tag under which the engine's tag index lists this object (null: not listed), and where in that list.
    internal string? IndexedTag;
    internal int TagSlot = -1;

    /// <summary>Layer index 0..31, used by cameras and physics masks.</summary>
    public int Layer { get; set; }

    /// <summary>Unique among live objects.</summary>
    public int InstanceId { get; }

    /// <summary>How many objects have been made since the program started (what a build made is the difference).</summary>
    public static int CreatedCount => Volatile.Read(ref s_nextId);

    /// <summary>The scene this object lives in; null for a template that was never placed.</summary>
    public Scene? Scene { get; internal set; }

    public GameEngine? Engine => Scene?.Engine;

    /// <summary>
    /// True from the moment removal is asked for (of this object or one above it): lookups skip it from then on.
    /// A removed object never comes back.
    /// </summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Its components have had their removal steps and it has left the tree.</summary>
    internal bool IsRetired { get; set; }

    /// <summary>Set by the engine once the object has been handed to the lifecycle (creation steps run when active).</summary>
    internal bool IsLive { get; set; }

    internal bool KeptAcrossLoads { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (_parent == null || _parent.ActiveInHierarchy) && !IsRemoved;

    public SceneObject? Parent => _parent;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Path from the root, for log lines: "Root/Child/Grandchild".</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive && IsLive) Engine?.OnActiveChanged(this, nowActive);
    }

    /// <summary>Attaches a new component of kind T and returns it.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Owner != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Owner = this;
        ComponentList.Add(component);
        if (IsLive) Engine?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Removes a component at the end of the frame (at once for objects that are not live).</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Owner != this) return;
        if (IsLive && Engine != null) Engine.RemoveComponentDeferred(component);
        else ComponentList.Remove(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.IsRemoved) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.IsRemoved) results.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of kind T on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsRemoved || (!includeInactive && !ActiveInHierarchy)) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        foreach (SceneObject child in _children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsRemoved || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        foreach (SceneObject child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            T? c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Door").</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        foreach (string part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (SceneObject child in current._children)
            {
                if (child.Name == part) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>A depth-first search of this object and everything below it for a name.</summary>
    public SceneObject? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (SceneObject child in _children)
        {
            SceneObject? f = child.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this, false);
        return child;
    }

    /// <summary>Moves this object under a new parent (null: to the scene root).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent) return;
        for (SceneObject? p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        }
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = ActiveInHierarchy;

        Scene? oldScene = Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RootList.Remove(this);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.Scene != Scene) SetSceneRecursive(parent.Scene);
        }
        else
        {
            Scene?.RootList.Add(this);
        }

        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkWorldDirty();

        bool nowActive = ActiveInHierarchy;
        if (IsLive && wasActive != nowActive) Engine?.OnActiveChanged(this, nowActive);
        Engine?.OnParentChanged(this);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        if (scene != null) scene.Engine.TagChanged(this);
        foreach (SceneObject c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachForRemoval()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RootList.Remove(this);
        _parent = null;
    }

    // ----- transform -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    /// <summary>Local Euler angles in degrees, each read in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => GameMath.ToEuler(_localRotation);
        set => LocalRotation = GameMath.FromEuler(value);
    }

    /// <summary>World Euler angles in degrees, each read in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => GameMath.ToEuler(Rotation);
        set => Rotation = GameMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _localToWorld.Translation;
        }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * Quaternion.Normalize(value);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (SceneObject? p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv);
            return inv;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves along the object's own axes (local) or the world axes.</summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : Vector3.Transform(delta, Rotation);

    /// <summary>Turns about the object's own axes by Euler degrees (Z, then X, then Y).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        Quaternion q = GameMath.FromEuler(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * GameMath.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 d = target - Position;
        if (GameMath.IsZero(d)) return;
        Rotation = GameMath.LookRotation(d, up);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Local direction to world (rotation only, no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world with scale (no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    private void MarkWorldDirty()
    {
        // A dirty object's children are dirty too and were told when they became so.
        if (_worldDirty) return;
        _worldDirty = true;
        NotifyTransformListeners();
        foreach (SceneObject c in _children) c.MarkWorldDirty();
    }

    internal void AddTransformListener(ITransformListener listener)
    {
        _listeners ??= new ITransformListener[1];
        if (_listenerCount == _listeners.Length) Array.Resize(ref _listeners, _listenerCount * 2);
        _listeners[_listenerCount++] = listener;
    }

    internal void RemoveTransformListener(ITransformListener listener)
    {
        for (int i = 0; i < _listenerCount; i++)
        {
            if (!ReferenceEquals(_listeners![i], listener)) continue;
            _listeners[i] = _listeners[--_listenerCount];
            _listeners[_listenerCount] = null!;
            return;
        }
    }

    internal void NotifyTransformListeners()
    {
        for (int i = 0; i < _listenerCount; i++) _listeners![i].OnTransformChanged();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                          Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    /// <summary>Runs every public parameterless method of that name on this object's components; none, nothing happens.</summary>
    public void Call(string operation)
    {
        if (!ActiveInHierarchy) return;
        Engine?.CallNamed(this, operation);
    }

    public override string ToString() => Path;
}
