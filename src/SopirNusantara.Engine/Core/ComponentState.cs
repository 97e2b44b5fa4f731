namespace SopirNusantara.Engine.Core;

/// <summary>Where a component is in its lifecycle. The engine moves it on; game code only reads it.</summary>
public enum ComponentState
{
    /// <summary>Attached, but its object has not yet been active in a running scene: no hook has run.</summary>
    New,

    /// <summary>The creation step has run; the component is not enabled on an active object and has not started.</summary>
    Created,

    /// <summary>Enabled on an active object; its start step runs before its next frame step.</summary>
    StartPending,

    /// <summary>Started and enabled on an active object: it takes part in the steps it overrides.</summary>
    Running,

    /// <summary>Started, then disabled (or its object deactivated): its steps are skipped until it is enabled again.</summary>
    Disabled,

    /// <summary>The removal step has run; the component never comes back.</summary>
    Removed,
}
