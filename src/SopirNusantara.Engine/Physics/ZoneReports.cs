using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Physics;

/// <summary>Hands a zone report to the listeners on one object; the physics system calls it for both sides of an overlap.</summary>
public static class ZoneReports
{
    /// <summary>Zone reports, guarded like every hook: a listener that throws is logged and the others still hear it.</summary>
    public static void ReportZone(this GameEngine engine, SceneObject target, Collider other, ZoneEvent kind)
    {
        if (!target.ActiveInHierarchy) return;
        List<Component> list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ZoneListener c || !c.EnabledHooksActive) continue;
            try
            {
                c.InvokeZone(other, kind);
            }
            catch (Exception e)
            {
                engine.ReportHookError(c, "zone " + kind, e);
            }
        }
    }
}
