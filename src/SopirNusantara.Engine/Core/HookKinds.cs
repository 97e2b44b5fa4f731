/*
 * Works out by reflection which lifecycle methods a component type overrides and caches the answer
 * per type as a set of bit flags, so the lookup cost is paid up front rather than on later
 * queries.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SopirNusantara.Engine.Core;

/// <summary>Which lifecycle hooks a component kind overrides, decided once per type.</summary>
[Flags]
internal enum HookKinds
{
    None = 0,
    Create = 1,
    Enabled = 2,
    Start = 4,
    Physics = 8,
    Frame = 16,
    AfterFrame = 32,
    Disabled = 64,
    Removed = 128,
}

internal static class HookTable
{
    /// <summary>
    /// Concurrent first requests may both run Compute; the result depends only on the type, so
    /// either can be kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookKinds> s_cache = new();

    public static HookKinds Of(Type type) => s_cache.GetOrAdd(type, Compute);

    private static HookKinds Compute(Type type)
    {
        HookKinds k = HookKinds.None;
        // Hooks are matched by string, so a renamed one silently loses its flag. Overriding just
        // OnStart and OnFrame gives 4 | 16 = 20.
        if (Overrides(type, "OnCreate")) k |= HookKinds.Create;
        if (Overrides(type, "OnEnabled")) k |= HookKinds.Enabled;
        if (Overrides(type, "OnStart")) k |= HookKinds.Start;
        if (Overrides(type, "OnPhysicsStep")) k |= HookKinds.Physics;
        if (Overrides(type, "OnFrame")) k |= HookKinds.Frame;
        if (Overrides(type, "OnAfterFrame")) k |= HookKinds.AfterFrame;
        if (Overrides(type, "OnDisabled")) k |= HookKinds.Disabled;
        if (Overrides(type, "OnRemoved")) k |= HookKinds.Removed;
        return k;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
            Type.EmptyTypes, null);
        // The base definition check rejects same-named methods that hide the hook with new; the
        // last check rejects hooks inherited without an override.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
