using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// The path-follow state of one traffic car: its lane, direction and the point it heads for. Refers to its lane
/// path; added at the first spawn, switched off while the car waits in its pool and reset at every spawn.
/// </summary>
public sealed class MovePath : Component, IOffWhilePooled
{
    public float _walkPointThreshold = 0.5f;
    public int w;
    public bool forward;
    public WalkPath? walkPath;
    public Vector3 finishPos;
    public Vector3 nextFinishPos;
    public int targetPoint;
    public int targetPointsTotal;

    /// <summary>Back to the state of a new component.</summary>
    public void ResetState()
    {
        _walkPointThreshold = 0.5f;
        w = 0;
        forward = false;
        walkPath = null;
        finishPos = nextFinishPos = Vector3.Zero;
        targetPoint = targetPointsTotal = 0;
    }

    /// <summary>Places the state on lane w at entry i; a backward car's first target is its own entry.</summary>
    public void InitStartPosition(int w, int i, bool forward)
    {
        this.forward = forward;
        this.w = w;
        targetPoint = forward ? i + 1 : i;
        targetPointsTotal = walkPath!.getPointsTotal(0) - 2;
        finishPos = walkPath.getNextPoint(w, targetPoint);
    }

    /// <summary>
    /// Moves onto another lane of the path going the same way, heading for the first of its points at least lead metres
    /// ahead of from along the way of travel. False, and nothing changes, when that lane goes the other way or ends first.
    /// </summary>
    public bool ChangeLane(int lane, Vector3 from, float lead)
    {
        WalkPath p = walkPath!;
        if (lane < 0 || lane >= p.numberOfWays || lane == w || WalkPath.LaneForward(p.direction, lane) != forward) return false;
        int step = forward ? 1 : -1;
        for (int t = targetPoint; t >= 1 && t < targetPointsTotal; t += step)
        {
            Vector3 q = p.getNextPoint(lane, t);
            float dx = q.X - from.X, dz = q.Z - from.Z;
            if (dx * dx + dz * dz < lead * lead) continue;
            w = lane;
            targetPoint = t;
            finishPos = q;
            nextFinishPos = p.getNextPoint(lane, t + step);
            return true;
        }
        return false;
    }
}
