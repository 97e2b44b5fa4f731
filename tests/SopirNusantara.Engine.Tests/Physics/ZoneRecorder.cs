namespace SopirNusantara.Engine.Tests.Physics;

/// <summary>Writes every zone report it hears into a shared journal as "who kind other".</summary>
internal sealed class ZoneRecorder : ZoneListener
{
    public List<string> Journal { get; set; } = [];

    protected override void OnZoneEnter(Collider other) => Journal.Add($"{Name} enter {other.Name}");

    protected override void OnZoneStay(Collider other) => Journal.Add($"{Name} stay {other.Name}");

    protected override void OnZoneExit(Collider other) => Journal.Add($"{Name} exit {other.Name}");
}
