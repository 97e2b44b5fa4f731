using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SopirNusantara.Engine.Physics;

// Fixed zones filed in coarse ground cells, so that the zone pass looks into the tree only for the zones a body is near.
// A fixed zone can only ever report a collider that rides on a body, and most of the world's zones (the sea's edges,
// stops, depots, finishes) have none in them most steps, while each look into the tree walks past everything fixed
// inside the zone's box: the sea's boxes are kilometres long.
public sealed partial class PhysicsSystem
{
    private const float ZoneCell = 128f;
    // A zone over more cells than this is looked for every step, as before, rather than filed.
    private const int MaxZoneCells = 4096;

    private readonly Dictionary<long, List<int>> _zoneCells = [];
    private readonly List<Collider> _filedZones = [];
    private readonly List<JBoundingBox> _filedBoxes = [];
    private readonly List<bool> _filedOnBody = [];
    private readonly List<int> _unfiledZones = [];
    private int[] _zoneNear = [];
    private int _zoneStamp;

    /// <summary>Marks each fixed zone that the box of some body, grown by how far it may go in a step, comes near.</summary>
    private void MarkZonesNearBodies(float dt)
    {
        RefileZonesIfChanged();
        _zoneStamp++;
        for (int i = 0; i < _unfiledZones.Count; i++) _zoneNear[_unfiledZones[i]] = _zoneStamp;
        if (_filedZones.Count == 0) return;
        for (int b = 0; b < _bodies.Count; b++)
        {
            RigidBody body = _bodies[b];
            if (body.Body == null || body.Colliders == null || !UnionOfShapes(body.Colliders, out JBoundingBox box)) continue;
            float grow = 1f + body.Body.Velocity.Length() * dt * 2f;
            var g = new JVector(grow, grow, grow);
            box = new JBoundingBox(box.Min - g, box.Max + g);
            int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), z0 = Cell(box.Min.Z), z1 = Cell(box.Max.Z);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxZoneCells)
            {
                // A body wider than the filing (none is): every zone may be near it.
                for (int t = 0; t < _zoneNear.Length; t++) _zoneNear[t] = _zoneStamp;
                return;
            }
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    if (!_zoneCells.TryGetValue(CellKey(x, z), out List<int>? filed)) continue;
                    for (int k = 0; k < filed.Count; k++)
                    {
                        int t = filed[k];
                        if (_zoneNear[t] != _zoneStamp && Overlap(box, _filedBoxes[t])) _zoneNear[t] = _zoneStamp;
                    }
                }
            }
        }
    }

    /// <summary>Whether the pass must look into the tree for the zone at this place in the trigger list.</summary>
    private bool ZoneMayMeetBodies(int t) => _triggers[t].AttachedBody != null || _zoneNear[t] == _zoneStamp;

    // At a scene change: a scene without zones never files again, so the old filing would keep the old zones alive.
    private void ForgetZoneFiling()
    {
        foreach (List<int> list in _zoneCells.Values) list.Clear();
        _filedZones.Clear();
        _filedBoxes.Clear();
        _filedOnBody.Clear();
        _unfiledZones.Clear();
    }

    private void RefileZonesIfChanged()
    {
        bool same = _filedZones.Count == _triggers.Count;
        for (int t = 0; same && t < _triggers.Count; t++)
        {
            Collider zone = _triggers[t];
            UnionOfShapes(zone, out JBoundingBox box);
            same = ReferenceEquals(zone, _filedZones[t]) && SameBox(box, _filedBoxes[t]) && (zone.AttachedBody != null) == _filedOnBody[t];
        }
        if (same) return;

        ForgetZoneFiling();
        if (_zoneNear.Length < _triggers.Count) _zoneNear = new int[Math.Max(_triggers.Count, _zoneNear.Length * 2)];
        for (int t = 0; t < _triggers.Count; t++)
        {
            Collider zone = _triggers[t];
            bool any = UnionOfShapes(zone, out JBoundingBox box);
            _filedZones.Add(zone);
            _filedBoxes.Add(box);
            _filedOnBody.Add(zone.AttachedBody != null);
            // Zones on bodies go by the tree every step; a zone with no shape in the world is passed over there anyway.
            if (zone.AttachedBody != null || !any) continue;
            int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), z0 = Cell(box.Min.Z), z1 = Cell(box.Max.Z);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxZoneCells)
            {
                _unfiledZones.Add(t);
                continue;
            }
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    long key = CellKey(x, z);
                    if (!_zoneCells.TryGetValue(key, out List<int>? list)) _zoneCells[key] = list = [];
                    list.Add(t);
                }
            }
        }
    }

    private static bool UnionOfShapes(Collider c, out JBoundingBox box)
    {
        box = default;
        bool any = false;
        List<RigidBodyShape>? shapes = c.Shapes;
        if (shapes == null) return false;
        for (int s = 0; s < shapes.Count; s++)
        {
            if (shapes[s].RigidBody == null) continue;
            JBoundingBox b = shapes[s].WorldBoundingBox;
            if (any) JBoundingBox.CreateMerged(box, b, out box);
            else box = b;
            any = true;
        }
        return any;
    }

    private static bool UnionOfShapes(List<Collider> colliders, out JBoundingBox box)
    {
        box = default;
        bool any = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!UnionOfShapes(colliders[i], out JBoundingBox b)) continue;
            if (any) JBoundingBox.CreateMerged(box, b, out box);
            else box = b;
            any = true;
        }
        return any;
    }

    private static bool Overlap(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static bool SameBox(in JBoundingBox a, in JBoundingBox b) => a.Min == b.Min && a.Max == b.Max;

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e8f, 1e8f) / ZoneCell);

    private static long CellKey(int x, int z) => ((long)x << 32) ^ (uint)z;
}
