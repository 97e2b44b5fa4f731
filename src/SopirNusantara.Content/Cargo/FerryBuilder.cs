using System.Numerics;
using SopirNusantara.Content.Animation;
using SopirNusantara.Content.Life;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Cargo;

/// <summary>
/// A double-ended car ferry and what it docks at. The ferry's first child is the zone on the quay in front of its
/// door ("PintuKapal"), the second the door ramp (animator "Buka"/"Tutup"), then the deck zone ("Kapal") and the
/// barrier zone ("Hambatan") aboard, and the ramp at the far end, which its arrival lowers. The deck, bulwarks
/// and ramps are solid; the ferry has no body of its own: its mover carries it, and the bus aboard rides as its
/// child, held fast from departure to arrival.
/// </summary>
public static class FerryBuilder
{
    public const float DeckLength = 40f;
    public const float DeckWidth = 10f;
    public const float RampLength = 4.4f;
    public const float RampWidth = 5f;

    /// <summary>Gap between a quay's edge and the ferry's end when docked.</summary>
    public const float DockGap = 0.2f;

    // Zones along the deck, from the door end: a narrow barrier that a bus enters once its tail is well clear of
    // the door ramp (the door closes behind it), then the deck zone with the go button, which even the longest bus
    // reaches only when its tail has left the barrier; else the barrier would keep the buttons as they were.
    private const float BarrierFrom = -2f, BarrierTo = 0f, DeckZoneFrom = 14f, DeckZoneTo = 19.5f;

    /// <summary>Where the painted stop bar lies along the deck: inside the deck zone, clear of the far ramp.</summary>
    public const float StopBar = DeckZoneTo - 2f;
    // The door zone lies on the quay so far back that any bus touching it is clear of the ramp's sweep: the button
    // shows for as long as some part of the bus is in the zone, so its near edge is a whole bus (the longest,
    // 13.5 m, and a margin) beyond the ramp's tip; nearer, a bus pressing it had the ramp come down on its nose.
    private const float DoorZoneNear = RampLength + 14.5f, DoorZoneFar = DoorZoneNear + 12f;

    /// <summary>Where a ferry's centre lies when docked at a quay edge, its end towards the quay.</summary>
    public static Vector3 DockAt(Vector3 quayEdge, Vector3 towardSea) => quayEdge + Vector3.Normalize(towardSea) * (DeckLength / 2f + DockGap);

    /// <summary>
    /// A ferry docked at the quay edge from (its deck level with from.Y), its door towards that quay, ready to cross
    /// to the quay edge to at speed metres a second. The crossing's route is a separate object beside it.
    /// </summary>
    public static SceneObject Ferry(Scene scene, LifeParts parts, string name, Vector3 from, Vector3 to, float speed = 5f)
    {
        Vector3 dir = to - from;
        dir.Y = 0f;
        dir = Vector3.Normalize(dir);
        Quaternion heading = GameMath.LookRotation(dir, Vector3.UnitY);

        SceneObject ferry = scene.CreateObject(name);
        ferry.Position = DockAt(from, dir);
        ferry.Rotation = heading;
        float half = DeckLength / 2f;

        // 0: the door zone on the quay, 1: the door ramp.
        SceneParts.Zone(ferry, "ZonaPintuKapal", Tags.PintuKapal, new Vector3(0f, 1.5f, -half - DockGap - (DoorZoneNear + DoorZoneFar) / 2f),
            new Vector3(6f, 3f, DoorZoneFar - DoorZoneNear));
        Ramp(ferry, parts, "PintuKapal", -half, 180f);
        // 2: the deck zone, 3: the barrier zone.
        SceneParts.Zone(ferry, "ZonaKapal", Tags.Kapal, new Vector3(0f, 1.5f, (DeckZoneFrom + DeckZoneTo) / 2f), new Vector3(8f, 3f, DeckZoneTo - DeckZoneFrom));
        SceneParts.Zone(ferry, "ZonaHambatan", Tags.Hambatan, new Vector3(0f, 1.5f, (BarrierFrom + BarrierTo) / 2f), new Vector3(8f, 3f, BarrierTo - BarrierFrom));
        Animator far = Ramp(ferry, parts, "RampaSeberang", half, 0f);

        // The deck and the hull under it.
        SceneParts.SolidBox(ferry, "Geladak", new Vector3(0f, -0.25f, 0f), new Vector3(DeckWidth, 0.5f, DeckLength), parts.Colour(LifeParts.Rgb(0x5D6D7E)));
        parts.Part(ferry, "Lambung", parts.Box, new Vector3(0f, -1.9f, 0f), new Vector3(DeckWidth + 0.6f, 2.8f, DeckLength - 1f), LifeParts.Rgb(0x1F4E79));
        parts.Part(ferry, "GarisAir", parts.Box, new Vector3(0f, -0.55f, 0f), new Vector3(DeckWidth + 0.7f, 0.25f, DeckLength - 0.6f), LifeParts.Rgb(0xC0392B));
        Material white = parts.Colour(LifeParts.Rgb(0xF2F3F4));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SceneParts.SolidBox(ferry, "Pagar", new Vector3(side * (DeckWidth / 2f - 0.15f), 0.6f, 0f), new Vector3(0.3f, 1.2f, DeckLength - 1f), white);
        }
        // The bus's place on the deck, painted inside the deck zone where the go button shows: a yellow frame a bus
        // long and a white stop bar across its front, two metres short of the far ramp, so the driver stops there
        // instead of nosing into the ramp.
        const float paintY = 0.012f, line = 0.18f, placeHalfWidth = 1.9f;
        float stopAt = StopBar, placeFrom = stopAt - 14f, placeMid = (placeFrom + stopAt) / 2f;
        Vector4 yellow = LifeParts.Rgb(0xF1C40F);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            parts.Part(ferry, "TempatBus", parts.Box, new Vector3(side * placeHalfWidth, paintY, placeMid), new Vector3(line, 0.02f, stopAt - placeFrom), yellow);
        }
        parts.Part(ferry, "TempatBus", parts.Box, new Vector3(0f, paintY, placeFrom), new Vector3(placeHalfWidth * 2f + line, 0.02f, line), yellow);
        parts.Part(ferry, "GarisBerhenti", parts.Box, new Vector3(0f, paintY, stopAt), new Vector3(placeHalfWidth * 2f + line, 0.02f, 0.45f), LifeParts.Rgb(0xF8F9F9));

        // The wheelhouse stands on a tower at the side of the car deck, clear of the lane.
        SceneParts.SolidBox(ferry, "Menara", new Vector3(DeckWidth / 2f - 1.1f, 2.5f, 0f), new Vector3(1.6f, 5f, 8f), white);
        parts.Part(ferry, "Anjungan", parts.Box, new Vector3(DeckWidth / 2f - 2.2f, 6f, 0f), new Vector3(4.4f, 2.2f, 7f), LifeParts.Rgb(0xF8F9F9));
        parts.Part(ferry, "Jendela", parts.Box, new Vector3(DeckWidth / 2f - 2.2f, 6.3f, 0f), new Vector3(4.5f, 0.8f, 6.4f), LifeParts.Rgb(0x1B2631));
        parts.Part(ferry, "Cerobong", parts.Tube, new Vector3(DeckWidth / 2f - 1.1f, 8.2f, -2f), new Vector3(0.9f, 2.4f, 0.9f), LifeParts.Rgb(0xE67E22));

        // The crossing: from where it lies to the far quay, where it docks and lets the bus go.
        SceneObject path = scene.CreateObject("Rute" + name);
        WaypointsHolder route = path.AddComponent<WaypointsHolder>();
        route.CreateWaypoint(ferry.Position, "Berangkat").callFunction = "Berangkat";
        route.CreateWaypoint(DockAt(to, -dir), "Sandar").callFunction = "Hilang";
        WaypointMover mover = ferry.AddComponent<WaypointMover>();
        mover.waypointsHolder = route;
        mover.followingType = FollowType.Simple;
        mover.loopingType = LoopType.Once;
        mover.movementSpeed = speed;
        mover.waypointActivationDistance = 0.05f;
        mover.Enabled = false;
        ferry.AddComponent<KapalWalk>();
        ferry.AddComponent<KapalSandar>().RampaSeberang = far;
        return ferry;
    }

    /// <summary>A concrete quay whose sea edge runs through edge (its top at edge.Y), reaching length back inland.</summary>
    public static SceneObject Quay(Scene scene, LifeParts parts, string name, Vector3 edge, Vector3 towardSea, float width, float length)
    {
        towardSea.Y = 0f;
        towardSea = Vector3.Normalize(towardSea);
        SceneObject quay = scene.CreateObject(name);
        quay.Position = edge - towardSea * (length / 2f);
        quay.Rotation = GameMath.LookRotation(towardSea, Vector3.UnitY);
        SceneParts.SolidBox(quay, "Dermaga", new Vector3(0f, -2f, 0f), new Vector3(width, 4f, length), parts.Colour(LifeParts.Rgb(0x9A9A96)));
        // Yellow and black along the edge, a bollard every few metres.
        parts.Part(quay, "TepiDermaga", parts.Box, new Vector3(0f, 0.01f, length / 2f - 0.3f), new Vector3(width, 0.02f, 0.6f), LifeParts.Rgb(0xF1C40F));
        for (float x = -width / 2f + 2f; x < width / 2f - 1f; x += 6f)
        {
            parts.Part(quay, "Tambat", parts.Tube, new Vector3(x, 0.3f, length / 2f - 0.8f), new Vector3(0.4f, 0.6f, 0.4f), LifeParts.Rgb(0x212F3D));
        }
        return quay;
    }

    /// <summary>The sea: a wide surface at the given height and a floor below it that stops what falls in.</summary>
    public static SceneObject Water(Scene scene, Vector3 centre, Vector2 size)
    {
        SceneObject sea = scene.CreateObject("Selat");
        sea.Position = centre;
        sea.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Plane(size.X, size.Y, 8, size.X / 20f);
        sea.AddComponent<Renderer>().SharedMaterial = new Material("laut") { Color = new Vector4(0.1f, 0.42f, 0.62f, 1f) };
        SceneObject floor = sea.AddChild("DasarLaut");
        floor.LocalPosition = new Vector3(0f, -9f, 0f);
        floor.AddComponent<BlockCollider>().Size = new Vector3(size.X, 1f, size.Y);
        return sea;
    }

    /// <summary>A ramp hinged at the deck's end at z, lying outwards when open; it starts by rising shut.</summary>
    private static Animator Ramp(SceneObject ferry, LifeParts parts, string name, float z, float yaw)
    {
        SceneObject hinge = ferry.AddChild(name);
        hinge.LocalPosition = new Vector3(0f, 0f, z);
        hinge.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        SceneObject leaf = hinge.AddChild("Daun");
        SceneParts.SolidBox(leaf, "Pelat", new Vector3(0f, -0.1f, RampLength / 2f), new Vector3(RampWidth, 0.2f, RampLength), parts.Colour(LifeParts.Rgb(0xD4AC0D)));
        parts.Part(leaf, "Rusuk", parts.Box, new Vector3(0f, 0.02f, RampLength / 2f), new Vector3(RampWidth - 0.4f, 0.04f, 0.3f), LifeParts.Rgb(0x7D6608));
        Animator anim = hinge.AddComponent<Animator>();
        anim.AddStates(PartClips.FerryRamp("Daun"));
        // Built lying open so that its rest pose is the lowered one; it closes as the scene starts.
        anim.DefaultState = AnimatorStates.RampUp;
        return anim;
    }

}
