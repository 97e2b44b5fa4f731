using System.Numerics;
using SopirNusantara.Game.Convoy;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Convoy;

/// <summary>
/// The passengers at the stops in a convoy, where the host says whose they are: our door opening at a stop claims
/// its passengers through the host, and a stop the host gave to another bus has no one waiting on our road and no
/// door button, since they rode off with that bus. Refers to the stops; owns nothing.
/// </summary>
public sealed class ConvoyStops
{
    /// <summary>How often stops streamed in since are looked over, in seconds.</summary>
    private const double SweepInterval = 1.0;

    /// <summary>A claim the host has not answered yet is made again after this many seconds.</summary>
    private const double ClaimAgain = 0.5;

    private readonly List<SceneObject> _zones = [];
    private readonly HashSet<SceneObject> _emptied = [];
    private SceneObject? _claimed;
    private Vector3 _claimedAt;
    private int _version = -1;
    private double _nextSweep, _nextClaim;

    /// <summary>Each frame: our own boarding told to the host, and the host's table applied when it changed.</summary>
    public void Step(GameEngine engine, ConvoySystem convoy, GameManager? game)
    {
        // The door opened for a stop's passengers: their mover walks them to our bus.
        if (game?.waypointMover is { Enabled: true, penumpang: true } walking && walking.Owner != _claimed && walking.Owner.Parent is { } stop)
        {
            _claimed = walking.Owner;
            _claimedAt = stop.Position;
            _nextClaim = 0;
        }
        if (convoy.Stops is not { } claims) return;
        double now = convoy.Now;
        if (_claimed != null && now >= _nextClaim && claims.OwnerOf(_claimedAt) == 0)
        {
            _nextClaim = now + ClaimAgain;
            convoy.ClaimStop(_claimedAt);
        }
        if (claims.Version == _version && now < _nextSweep) return;
        _version = claims.Version;
        _nextSweep = now + SweepInterval;
        _zones.Clear();
        engine.FindAllWithTag(Tags.Penumpang, _zones);
        int own = convoy.OwnId;
        foreach (SceneObject zone in _zones)
        {
            if (zone.Parent is not { ChildCount: > 1 } at || _emptied.Contains(at)) continue;
            int owner = claims.OwnerOf(at.Position);
            if (owner == 0 || owner == own) continue;
            _emptied.Add(at);
            SceneObject waiting = at.GetChild(1);
            // Passengers already walking to our bus had the door opened for them here: the zone is sunk already.
            if (waiting.GetComponent<WaypointMover>() is not { Enabled: true }) zone.Translate(new Vector3(0f, -GameManager.MarkerSink, 0f));
            waiting.SetActive(false);
        }
    }
}
