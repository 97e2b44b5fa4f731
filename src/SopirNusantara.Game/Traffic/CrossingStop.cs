using SopirNusantara.Engine;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// A level crossing as traffic sees it: closed while its warning lamps are on, which the train's crossing controller
/// switches together with the barriers.
/// </summary>
public sealed class CrossingStop(SceneObject warning) : IStopSignal
{
    public SceneObject Warning { get; } = warning;

    public bool IsClosedNow => Warning.ActiveSelf;
}
