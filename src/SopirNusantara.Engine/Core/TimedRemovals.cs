namespace SopirNusantara.Engine.Core;

/// <summary>
/// Objects due to be removed after a delay of game time (one-shot sound objects, for example). Checked at the end
/// of every frame; an object is removed whether or not it is active then. Refers to the objects; removing them is
/// the engine's usual end-of-frame removal.
/// </summary>
internal sealed class TimedRemovals : EngineSystem
{
    private readonly List<(SceneObject Obj, double Due)> _pending = [];

    public void Add(SceneObject obj, double due) => _pending.Add((obj, due));

    public override void OnEndOfFrame()
    {
        if (_pending.Count == 0) return;
        double now = Engine.Time.ElapsedExact + GameTime.Epsilon;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            (SceneObject obj, double due) = _pending[i];
            if (obj.IsRemoved) _pending.RemoveAt(i);
            else if (due <= now)
            {
                _pending.RemoveAt(i);
                Engine.Remove(obj);
            }
        }
    }

    public override void OnSceneUnloaded(Scene scene) => _pending.RemoveAll(p => p.Obj.IsRemoved);
}
