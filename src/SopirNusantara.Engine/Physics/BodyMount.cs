using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Physics;

/// <summary>
/// A component that rides on the nearest enabled <see cref="RigidBody"/> on its object or above it, at a fixed place
/// in that body's frame (a road wheel is one). The physics system keeps which body that is as bodies come and go;
/// what a mount does in a step belongs to its own module, which adds an <see cref="IPhysicsStepContributor"/>.
/// </summary>
public abstract class BodyMount : Component
{
    internal PhysicsSystem? System;
    internal RigidBody? Body;
    internal Vector3 Mount;
    internal bool IsRegistered;
    internal int ListIndex = -1;
    internal bool SyncQueued;

    /// <summary>The body it rides on; none while it has none or is not in a running scene.</summary>
    public RigidBody? AttachedBody => Body;

    /// <summary>Where it sits in its body's frame; its own local position while it has no body.</summary>
    public Vector3 LocalPosition => Body != null ? Mount : Owner.LocalPosition;

    protected override void OnEnabled() => Engine.GetSystem<PhysicsSystem>().Register(this);

    protected override void OnDisabled() => System?.Unregister(this);

    protected override void OnCopied()
    {
        System = null;
        Body = null;
        IsRegistered = false;
        ListIndex = -1;
        SyncQueued = false;
    }
}
