using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Rail;

/// <summary>
/// A level crossing where a road meets the railway: two barriers across the road either side of the track (the
/// first with the warning bell), red lamps on both posts that flash while the crossing is closed, and the two
/// zones on the track. Laid out as the train's crossing controller expects: the group's children are the "KAclose"
/// zone, the first barrier, the second barrier and the warning lamps, then the "KAopen" zone and the fixed posts.
/// A train moving along <c>railForward</c> meets the "KAclose" zone first; coming back it meets "KAopen" first.
/// </summary>
public static class CrossingBuilder
{
    public const float BarrierUpAngle = 85f;

    /// <summary>The barriers' state before any train came: raised and still.</summary>
    public const string RaisedState = "Terbuka";

    /// <summary>
    /// How far from the road the zones must lie for a train of this length: the zone beyond opens the crossing
    /// as the train's head enters it, so by then its tail must have cleared the road, with a few metres to spare.
    /// </summary>
    public static float ZoneDistanceFor(float trainLength, float roadWidth) => trainLength + roadWidth / 2f + 5f;

    /// <summary>What a crossing is made of, for tests and for the world's own use.</summary>
    public sealed record Crossing(SceneObject Group, SceneObject CloseZone, SceneObject OpenZone, SceneObject Barrier1, SceneObject Barrier2, SceneObject Warning);

    /// <param name="parent">Where the crossing's group goes.</param>
    /// <param name="at">Where the track's centre line crosses the road's, on the road surface.</param>
    /// <param name="railForward">The train's forward direction along the track (horizontal).</param>
    /// <param name="roadWidth">Width of the road between its edges.</param>
    /// <param name="zoneDistance">How far along the track either side the zones lie: longer than the train, so
    /// the crossing opens only once its last carriage has cleared the road.</param>
    public static Crossing Build(SceneObject parent, Vector3 at, Vector3 railForward, float roadWidth, float zoneDistance)
    {
        SceneObject group = parent.AddChild("Perlintasan");
        group.Position = at;
        Vector3 f = Vector3.Normalize(railForward with { Y = 0f });
        group.Rotation = GameMath.LookRotation(f, Vector3.UnitY);
        float half = roadWidth / 2f;

        // Zones across the track, deep enough that a train always overlaps them for a few physics steps.
        var zoneSize = new Vector3(6f, 6f, 3f);
        SceneObject close = RailParts.Zone(group, "ZonaTutup", Tags.KAclose, new Vector3(0f, 2.5f, -zoneDistance), zoneSize);
        // The track runs along local Z and the road along local X. Each barrier stands at the road's left edge as
        // its traffic sees it (traffic keeps left), 4 m short of the rails, its arm reaching across the whole road.
        SceneObject b1 = Barrier(group, "Palang1", new Vector3(-4f, 0f, half + 0.9f), 90f, roadWidth);
        SceneObject b2 = Barrier(group, "Palang2", new Vector3(4f, 0f, -half - 0.9f), -90f, roadWidth);
        AudioSource bell = b1.AddComponent<AudioSource>();
        bell.Clip = ClipLibrary.Shared.CrossingBell;
        bell.Loop = true;
        bell.SpatialBlend = 1f;
        bell.Volume = 0.8f;
        bell.MaxDistance = 160f;

        // Warning posts beside the barriers, their lamps facing the traffic that comes towards the track.
        ReadOnlySpan<Vector3> posts = [new(-4.8f, 0f, half + 2.2f), new(4.8f, 0f, -half - 2.2f)];
        SceneObject warning = group.AddChild("LampuPeringatan");
        FlashingPair flash = warning.AddComponent<FlashingPair>();
        SceneObject left = warning.AddChild("Kiri"), right = warning.AddChild("Kanan");
        foreach (Vector3 post in posts)
        {
            float face = post.X < 0f ? -1f : 1f;
            RailParts.Part(left, "Merah", RailParts.Disc, RailParts.RedGlow, post + new Vector3(face * 0.1f, 2.6f, -0.32f), new Vector3(0.28f, 0.05f, 0.28f), new Vector3(0f, 0f, 90f));
            RailParts.Part(right, "Merah", RailParts.Disc, RailParts.RedGlow, post + new Vector3(face * 0.1f, 2.6f, 0.32f), new Vector3(0.28f, 0.05f, 0.28f), new Vector3(0f, 0f, 90f));
        }
        (flash.First, flash.Second) = (left, right);
        RailParts.NightGlow(left, new Vector3(1f, 0.15f, 0.1f), 9f, 1.8f);
        warning.SetActive(false);

        SceneObject open = RailParts.Zone(group, "ZonaBuka", Tags.KAopen, new Vector3(0f, 2.5f, zoneDistance), zoneSize);

        // The posts themselves with their dark lamp housings and crossed boards, always there.
        foreach (Vector3 post in posts)
        {
            float face = post.X < 0f ? -1f : 1f;
            SceneObject p = group.AddChild("TiangPeringatan");
            p.LocalPosition = post;
            RailParts.Part(p, "Tiang", RailParts.Tube, RailParts.PostWhite, new Vector3(0f, 1.7f, 0f), new Vector3(0.14f, 3.4f, 0.14f));
            RailParts.Part(p, "Papan", RailParts.Box, RailParts.Black, new Vector3(0f, 2.6f, 0f), new Vector3(0.08f, 0.42f, 1.0f));
            foreach (float side in (ReadOnlySpan<float>)[-0.32f, 0.32f])
                RailParts.Part(p, "Kaca", RailParts.Disc, RailParts.DarkLens, new Vector3(face * 0.07f, 2.6f, side), new Vector3(0.28f, 0.04f, 0.28f), new Vector3(0f, 0f, 90f));
            RailParts.Part(p, "SilangA", RailParts.Box, RailParts.PostWhite, new Vector3(0f, 3.25f, 0f), new Vector3(0.04f, 0.16f, 1.3f), new Vector3(30f, 0f, 0f));
            RailParts.Part(p, "SilangB", RailParts.Box, RailParts.PostWhite, new Vector3(0f, 3.25f, 0f), new Vector3(0.04f, 0.16f, 1.3f), new Vector3(-30f, 0f, 0f));
        }
        return new Crossing(group, close, open, b1, b2, warning);
    }

    /// <summary>A barrier post with its arm raised; the arm turns about the post's own Z axis to come down across the road.</summary>
    private static SceneObject Barrier(SceneObject group, string name, Vector3 at, float yaw, float roadWidth)
    {
        SceneObject b = group.AddChild(name);
        b.LocalPosition = at;
        b.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        RailParts.Part(b, "Tiang", RailParts.Box, RailParts.Black, new Vector3(0f, 0.55f, 0f), new Vector3(0.4f, 1.1f, 0.4f));
        SceneObject arm = b.AddChild("Lengan");
        arm.LocalPosition = new Vector3(0f, 1f, 0f);
        // Red and white bands along the arm, as long as the road is wide.
        float length = roadWidth + 0.6f;
        int bands = 7;
        for (int i = 0; i < bands; i++)
        {
            float w = length / bands;
            RailParts.Part(arm, "Pita", RailParts.Box, i % 2 == 0 ? RailParts.RedGlowDim : RailParts.PostWhite, new Vector3(0.25f + w * (i + 0.5f), 0f, 0f), new Vector3(w, 0.14f, 0.1f));
        }
        // The arm rests level; until the first train it holds raised.
        Animator anim = b.AddComponent<Animator>();
        anim.AddStates(AnimationLibrary.CrossingBarrier("Lengan", BarrierUpAngle, 3f));
        anim.AddState(RaisedState, new AnimationClip(RaisedState).Add("Lengan", AnimatedProperty.Rotation, true, (0f, new Vector3(0f, 0f, BarrierUpAngle)), (0.1f, new Vector3(0f, 0f, BarrierUpAngle))));
        anim.DefaultState = RaisedState;
        return b;
    }
}
