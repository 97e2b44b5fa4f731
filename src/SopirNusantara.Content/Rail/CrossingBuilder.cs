using System.Numerics;
using SopirNusantara.Content.Animation;
using SopirNusantara.Content.Scenery;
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
    /// <param name="roadForward">The road's direction where it crosses (horizontal); square to the track when not given.</param>
    /// <param name="groundAt">The ground's height under a point, for barriers, posts and zones on sloping land; level
    /// with <paramref name="at"/> when not given.</param>
    public static Crossing Build(SceneObject parent, Vector3 at, Vector3 railForward, float roadWidth, float zoneDistance,
        Vector3? roadForward = null, Func<Vector3, float>? groundAt = null)
    {
        SceneObject group = parent.AddChild("Perlintasan");
        group.Position = at;
        Vector3 f = Vector3.Normalize(railForward with { Y = 0f });
        Quaternion turn = GameMath.LookRotation(f, Vector3.UnitY);
        group.Rotation = turn;
        float half = roadWidth / 2f;

        // The road in the group's frame (the track along local Z), pointed the way of local +X; left of it is L.
        Vector3 r = Vector3.UnitX;
        if (roadForward is { } rf && (rf with { Y = 0f }).LengthSquared() > 1e-6f)
        {
            r = Vector3.Transform(Vector3.Normalize(rf with { Y = 0f }), Quaternion.Inverse(turn)) with { Y = 0f };
            r = Vector3.Normalize(r);
            if (r.X < 0f) r = -r;
        }
        if (r.X < 0.2f) throw new ArgumentException($"a road crossing the railway at {at} runs almost along the track");
        var left = new Vector3(-r.Z, 0f, r.X);
        float roadYaw = MathF.Atan2(r.X, r.Z) * GameMath.Rad2Deg;
        float sin = r.X, cot = MathF.Abs(r.Z) / r.X;
        // Along the road from the crossing's centre to a point off the road's edge by lateral metres: clear of the
        // track where a skew road meets it first, and of the train's width.
        float Clear(float lateral) => 4f + lateral * cot + (1f / sin - 1f) * 1.5f;
        // Heights on the ground under each part, relative to the group.
        float Lift(Vector3 local) => groundAt == null ? local.Y : groundAt(at + Vector3.Transform(local, turn)) - at.Y + local.Y;
        Vector3 OnGround(Vector3 local) => local with { Y = Lift(local) };

        // Zones across the track, deep enough that a train always overlaps them for a few physics steps.
        var zoneSize = new Vector3(6f, 6f, 3f);
        SceneObject close = SceneParts.Zone(group, "ZonaTutup", Tags.KAclose, OnGround(new Vector3(0f, 2.5f, -zoneDistance)), zoneSize);
        // Each barrier stands at the road's left edge as its traffic sees it (traffic keeps left), short of the
        // rails, its arm reaching across the whole road.
        float barrierOut = half + 0.9f, postOut = half + 2.2f;
        SceneObject b1 = Barrier(group, "Palang1", OnGround(-r * Clear(barrierOut) + left * barrierOut), roadYaw, roadWidth);
        SceneObject b2 = Barrier(group, "Palang2", OnGround(r * Clear(barrierOut) - left * barrierOut), roadYaw - 180f, roadWidth);
        AudioSource bell = b1.AddComponent<AudioSource>();
        bell.Clip = ClipLibrary.Shared.CrossingBell;
        bell.Loop = true;
        bell.SpatialBlend = 1f;
        bell.Volume = 0.8f;
        bell.MaxDistance = 160f;

        // Warning posts beside the barriers, their lamps facing the traffic that comes towards the track.
        float postAlong = Clear(postOut) + 0.8f;
        ReadOnlySpan<Vector3> posts = [OnGround(-r * postAlong + left * postOut), OnGround(r * postAlong - left * postOut)];
        // The posts' boards face along the road (local X of a post is the road's way).
        float postYaw = roadYaw - 90f;
        Quaternion postTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, postYaw * GameMath.Deg2Rad);
        SceneObject warning = group.AddChild("LampuPeringatan");
        FlashingPair flash = warning.AddComponent<FlashingPair>();
        SceneObject leftLamps = warning.AddChild("Kiri"), rightLamps = warning.AddChild("Kanan");
        for (int i = 0; i < posts.Length; i++)
        {
            Vector3 post = posts[i];
            float face = i == 0 ? -1f : 1f;
            var euler = new Vector3(0f, postYaw, 90f);
            RailParts.Part(leftLamps, "Merah", RailParts.Disc, RailParts.RedGlow, post + Vector3.Transform(new Vector3(face * 0.1f, 2.6f, -0.32f), postTurn), new Vector3(0.28f, 0.05f, 0.28f), euler);
            RailParts.Part(rightLamps, "Merah", RailParts.Disc, RailParts.RedGlow, post + Vector3.Transform(new Vector3(face * 0.1f, 2.6f, 0.32f), postTurn), new Vector3(0.28f, 0.05f, 0.28f), euler);
        }
        (flash.First, flash.Second) = (leftLamps, rightLamps);
        RailParts.NightGlow(leftLamps, new Vector3(1f, 0.15f, 0.1f), 9f, 1.8f);
        warning.SetActive(false);

        SceneObject open = SceneParts.Zone(group, "ZonaBuka", Tags.KAopen, OnGround(new Vector3(0f, 2.5f, zoneDistance)), zoneSize);

        // The posts themselves with their dark lamp housings and crossed boards, always there.
        for (int i = 0; i < posts.Length; i++)
        {
            Vector3 post = posts[i];
            float face = i == 0 ? -1f : 1f;
            SceneObject p = group.AddChild("TiangPeringatan");
            p.LocalPosition = post;
            p.LocalEulerAngles = new Vector3(0f, postYaw, 0f);
            RailParts.Part(p, "Tiang", RailParts.Tube, RailParts.PostWhite, new Vector3(0f, 1.7f, 0f), new Vector3(0.14f, 3.4f, 0.14f));
            SceneParts.Breakaway(p, new Vector3(0.3f, 3.4f, 0.3f));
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
        SceneParts.SolidPost(b, Vector3.Zero, 0.2f, 1.1f);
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
        anim.AddStates(PartClips.CrossingBarrier("Lengan", BarrierUpAngle, 3f));
        anim.AddState(RaisedState, new AnimationClip(RaisedState).Add("Lengan", AnimatedProperty.Rotation, true, (0f, new Vector3(0f, 0f, BarrierUpAngle)), (0.1f, new Vector3(0f, 0f, BarrierUpAngle))));
        anim.DefaultState = RaisedState;
        return b;
    }
}
