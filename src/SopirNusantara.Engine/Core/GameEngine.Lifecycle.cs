using System.Numerics;
using System.Reflection;
using SopirNusantara.Engine.Diagnostics;

namespace SopirNusantara.Engine.Core;

// The component lifecycle: going live, activation, enable and disable, starts, and the guarded hook calls.
public sealed partial class GameEngine
{
    /// <summary>Hands a new object tree to the lifecycle: active parts get creation and enable now.</summary>
    internal void MakeLive(SceneObject obj)
    {
        MarkLive(obj);
        if (obj.ActiveInHierarchy) Activate(obj);
    }

    private static void MarkLive(SceneObject obj)
    {
        obj.IsLive = true;
        for (int i = 0; i < obj.ChildCount; i++) MarkLive(obj.GetChild(i));
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive) Activate(obj);
        else Deactivate(obj);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Parent is { IsLive: true } && !obj.IsLive) MakeLive(obj);
    }

    private void Activate(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsRemoved) return;
        obj.IsLive = true;
        // Components may be added while we walk: walk by index over a count taken now.
        int n = obj.ComponentList.Count;
        for (int i = 0; i < n; i++) ActivateComponent(obj.ComponentList[i]);
        for (int i = 0; i < obj.ChildCount; i++) Activate(obj.GetChild(i));
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsRemoved || !c.Owner.ActiveInHierarchy) return;
        if (c.State == ComponentState.New)
        {
            c.State = ComponentState.Created;
            Invoke(c, HookKinds.Create);
            if (c.IsRemoved || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledHooksActive) EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        bool started = c.Started;
        c.State = started ? ComponentState.Running : ComponentState.StartPending;
        // A component enabled, disabled and enabled again before its start may be queued twice; the start step
        // runs once all the same, as it checks the state.
        if (!started) _startQueue.Add(c);
        Invoke(c, HookKinds.Enabled);
    }

    /// <summary>Enabled hooks end: a started component is disabled, one that never started goes back to created.</summary>
    private static void StopHooks(Component c) =>
        c.State = c.State == ComponentState.Running ? ComponentState.Disabled : ComponentState.Created;

    private void Deactivate(SceneObject obj)
    {
        // By index: a disable step may add or remove components.
        for (int i = 0; i < obj.ComponentList.Count; i++)
        {
            Component c = obj.ComponentList[i];
            if (!c.EnabledHooksActive) continue;
            StopHooks(c);
            Invoke(c, HookKinds.Disabled);
            Sequences.StopAll(c);
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            SceneObject child = obj.GetChild(i);
            if (child.ActiveSelf) Deactivate(child);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Owner.ActiveInHierarchy) ActivateComponent(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Owner.ActiveInHierarchy || c.IsRemoved) return;
        if (c.Enabled)
        {
            if (!c.Created) ActivateComponent(c);
            else if (!c.EnabledHooksActive) EnableComponent(c);
        }
        else if (c.EnabledHooksActive)
        {
            StopHooks(c);
            Invoke(c, HookKinds.Disabled);
            Sequences.StopAll(c);
        }
    }

    private void RunStarts()
    {
        // Starts may create objects whose starts must also run before the first frame step.
        for (int guard = 0; _startQueue.Count > 0 && guard < 64; guard++)
        {
            Component[] batch = [.. _startQueue];
            _startQueue.Clear();
            foreach (Component c in batch)
            {
                // Disabled before its start: it starts when it is next enabled.
                if (c.IsRemoved || c.State != ComponentState.StartPending) continue;
                c.State = ComponentState.Running;
                Register(c);
                Invoke(c, HookKinds.Start);
            }
        }
    }

    private void Register(Component c)
    {
        HookKinds k = HookTable.Of(c.GetType());
        if ((k & HookKinds.Physics) != 0) _physicsHooks.Add(c);
        if ((k & HookKinds.Frame) != 0) _frameHooks.Add(c);
        if ((k & HookKinds.AfterFrame) != 0) _afterFrameHooks.Add(c);
    }

    private void Invoke(Component c, HookKinds hook)
    {
        if ((HookTable.Of(c.GetType()) & hook) == 0) return;
        try
        {
            switch (hook)
            {
                case HookKinds.Create: c.InvokeCreate(); break;
                case HookKinds.Enabled: c.InvokeEnabled(); break;
                case HookKinds.Start: c.InvokeStart(); break;
                case HookKinds.Disabled: c.InvokeDisabled(); break;
                case HookKinds.Removed: c.InvokeRemoved(); break;
            }
        }
        catch (Exception e)
        {
            ReportHookError(c, hook.ToString(), e);
        }
    }

    internal void ReportHookError(Component c, string hook, Exception e)
    {
        Exception inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
        (_hookErrors ??= new RepeatedErrorLog(Log)).Error($"{c.GetType().Name} on '{c.Owner?.Path}' ({hook})", inner.GetType().Name, inner.Message, Time.UnscaledElapsed);
    }
}
