/*
 * Turns each lifecycle hook into a text entry such as 'create:A', so that tests can compare the
 * order of hooks across objects sharing one journal. Optional actions let a test do work, or
 * throw, inside a hook.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Core;

/// <summary>Writes every hook it receives, with its object's name, into a shared journal.</summary>
public sealed class Recorder : Component
{
    public Journal Journal = [];
    public Action<Recorder>? OnCreateDo;
    public Action<Recorder>? OnStartDo;
    public Action<Recorder>? OnFrameDo;

    private void Note(string hook) => Journal.Add($"{hook}:{Owner.Name}");

    protected override void OnCreate()
    {
        Note("create");
        // The entry is written before the action runs, so it stays in the journal even if the
        // action throws.
        OnCreateDo?.Invoke(this);
    }

    protected override void OnEnabled() => Note("enable");

    protected override void OnStart()
    {
        Note("start");
        OnStartDo?.Invoke(this);
    }

    protected override void OnFrame()
    {
        Note("frame");
        OnFrameDo?.Invoke(this);
    }

    protected override void OnDisabled() => Note("disable");

    protected override void OnRemoved() => Note("removed");
}
