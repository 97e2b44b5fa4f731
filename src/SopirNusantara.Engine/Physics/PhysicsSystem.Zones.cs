/*
 * Finds which colliders overlap trigger zones after a world step and tells both sides.
 * FindZoneOverlaps turns the last step's pairs into the previous ones, gathers the current pairs
 * and queues the differences in _reports, which DispatchReports then sends, so the two must run in
 * that order. Lists carry the order of reports, while the matching sets answer membership.
 * ExitPairsOf works outside that queue: it removes a collider's pairs and reports their exits
 * directly.
 */
using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Physics;

// Trigger zones: overlaps found on the dynamic tree after each step, reported as enter, stay and exit to both sides.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Compared by value as a set key, so (A, B) and (B, A) would count as two different pairs.
    /// </summary>
    private readonly record struct ZonePair(Collider A, Collider B);

    private readonly record struct ZoneReport(ZonePair Pair, ZoneEvent Kind);

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void FindZoneOverlaps(float dt)
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _previousSet.Clear();
        foreach (ZonePair p in _previousPairs) _previousSet.Add(p);
        _pairs.Clear();
        _pairSet.Clear();
        // Without triggers the current pairs stay empty, so whatever overlapped last step still
        // gets its exit below.
        if (_triggers.Count > 0)
        {
            DynamicTree tree = World.DynamicTree;
            var sink = new ProxySink(_candidates);
            // Must run before the loop: ZoneMayMeetBodies reads the marks by index in _triggers.
            MarkZonesNearBodies(dt);
            for (int t = 0; t < _triggers.Count; t++)
            {
                if (!ZoneMayMeetBodies(t)) continue;
                Collider zone = _triggers[t];
                List<RigidBodyShape> shapes = zone.Shapes!;
                for (int s = 0; s < shapes.Count; s++)
                {
                    RigidBodyShape shape = shapes[s];
                    if (shape.RigidBody == null) continue;
                    _candidates.Clear();
                    JBoundingBox box = shape.WorldBoundingBox;
                    tree.Query(ref sink, in box);
                    for (int k = 0; k < _candidates.Count; k++)
                    {
                        if (_candidates[k] is not RigidBodyShape other || other is not IColliderShape { Collider: var oc }) continue;
                        if (oc == zone || !oc.IsRegistered) continue;
                        if (zone.AttachedBody == null && oc.AttachedBody == null) continue; // two fixed things never report
                        if (zone.AttachedBody != null && zone.AttachedBody == oc.AttachedBody) continue;
                        if (!LayersCollide(zone.Layer, oc.Layer)) continue;
                        // Two zones can find each other, so the lower Sequence goes first: zones 3
                        // and 7 give (3, 7) from either side, and the set keeps one.
                        ZonePair pair = oc.IsTrigger && oc.Sequence < zone.Sequence ? new ZonePair(oc, zone) : new ZonePair(zone, oc);
                        // Tested before the costlier shape test, so a collider of several shapes
                        // is reported once.
                        if (_pairSet.Contains(pair)) continue;
                        if (!Overlaps(shape, other)) continue;
                        _pairSet.Add(pair);
                        _pairs.Add(pair);
                    }
                }
            }
        }

        _reports.Clear();
        // Exits are queued ahead of enters and stays, and walking the lists rather than the sets
        // keeps the order found.
        foreach (ZonePair p in _previousPairs)
        {
            if (!_pairSet.Contains(p)) _reports.Add(new ZoneReport(p, ZoneEvent.Exit));
        }
        foreach (ZonePair p in _pairs)
        {
            // A new pair gets Enter and then Stay in the same step.
            if (!_previousSet.Contains(p)) _reports.Add(new ZoneReport(p, ZoneEvent.Enter));
            _reports.Add(new ZoneReport(p, ZoneEvent.Stay));
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        JBody ba = a.RigidBody!, bb = b.RigidBody!;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    private void DispatchReports()
    {
        for (int i = 0; i < _reports.Count; i++)
        {
            // Copied out first, since the calls made by Report may reach ExitPairsOf, which
            // changes _pairSet but not this list.
            ZoneReport r = _reports[i];
            // An earlier report may have switched one side off; its exit has gone out already.
            if (r.Kind != ZoneEvent.Exit && !_pairSet.Contains(r.Pair)) continue;
            Report(r.Pair, r.Kind);
        }
        _reports.Clear();
    }

    private void Report(ZonePair pair, ZoneEvent kind)
    {
        ReportSide(pair.A, pair.B, kind);
        ReportSide(pair.B, pair.A, kind);
    }

    /// <summary>The object carrying the body hears about it; a collider on a child also tells its own object.</summary>
    private void ReportSide(Collider self, Collider other, ZoneEvent kind)
    {
        SceneObject target = self.AttachedBody?.Owner ?? self.Owner;
        Engine.ReportZone(target, other, kind);
        // Skipped when the collider sits on the body's own object, which would otherwise hear the
        // same event twice.
        if (self.Owner != target) Engine.ReportZone(self.Owner, other, kind);
    }

    /// <summary>A collider going away ends its overlaps at once, so zones hear the exit.</summary>
    private void ExitPairsOf(Collider c)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            ZonePair p = _pairs[i];
            if (p.A != c && p.B != c) continue;
            // Stepping back makes the loop visit the pair that slides into this place.
            _pairs.RemoveAt(i--);
            // Removed before reporting, so DispatchReports drops this pair's waiting enter or
            // stay, and the next step does not report the exit again.
            _pairSet.Remove(p);
            Report(p, ZoneEvent.Exit);
        }
    }
}
