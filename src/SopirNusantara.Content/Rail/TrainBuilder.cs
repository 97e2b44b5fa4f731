using System.Numerics;
using SopirNusantara.Content.Gameplay;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Rail;

/// <summary>
/// A shuttle train made in code: a locomotive at each end and carriages between, one kinematic body with one box
/// round all its cars, so it pushes whatever stands on the track and nothing pushes it. A waypoint mover runs it back and
/// forth along its route; it carries the crossing controller that works the crossings it passes.
/// </summary>
public static class TrainBuilder
{
    public const float LocoLength = 14f, CarriageLength = 16f, Gap = 1.2f, Width = 2.9f, Height = 3.6f;

    /// <summary>Length of a train with this many carriages, buffers to buffers.</summary>
    public static float LengthOf(int carriages) => 2f * LocoLength + carriages * CarriageLength + (carriages + 1) * Gap;

    private static readonly Material LocoBody = RailParts.Flat("lokomotif", 0.93f, 0.55f, 0.12f);
    private static readonly Material LocoStripe = RailParts.Flat("lokomotif strip", 0.12f, 0.2f, 0.45f);
    private static readonly Material CarBody = RailParts.Flat("gerbong", 0.88f, 0.9f, 0.92f);
    private static readonly Material CarStripe = RailParts.Flat("gerbong strip", 0.75f, 0.12f, 0.12f);
    private static readonly Material Glass = RailParts.Flat("kaca kereta", 0.16f, 0.22f, 0.3f);
    private static readonly Material Roof = RailParts.Flat("atap kereta", 0.55f, 0.57f, 0.6f);
    private static readonly Material HeadLamp = RailParts.Glow("lampu kereta", new Vector4(1f, 0.95f, 0.8f, 1f), new Vector3(2.4f, 2.2f, 1.8f));

    /// <summary>
    /// The train under parent, standing at the route's first waypoint and lined up with its first leg, running
    /// back and forth at speed (m/s). The crossing controller's forward is the way from the first waypoint on.
    /// </summary>
    public static SceneObject Build(SceneObject parent, WaypointsHolder route, float speed, int carriages = 2)
    {
        List<Waypoint> points = route.waypoints;
        if (points.Count < 2) throw new ArgumentException($"train route '{route.Owner.Path}' needs at least two waypoints, got {points.Count}");
        SceneObject train = parent.AddChild("KeretaApi");
        train.Position = points[0].Position;
        Vector3 first = points[1].Position - points[0].Position;
        train.Rotation = GameMath.LookRotation(first with { Y = 0f }, Vector3.UnitY);

        float length = LengthOf(carriages);
        float z = length / 2f;
        Car(train, "Lokomotif", z - LocoLength / 2f, LocoLength, true, 1f);
        z -= LocoLength + Gap;
        for (int i = 0; i < carriages; i++)
        {
            Car(train, "Gerbong", z - CarriageLength / 2f, CarriageLength, false, 1f);
            z -= CarriageLength + Gap;
        }
        Car(train, "Lokomotif", z - LocoLength / 2f, LocoLength, true, -1f);

        // One box for the whole train, buffers to buffers, from just above the rails to the roof: a box per car
        // would pass each crossing zone one after another, and the cars behind the first would work the crossing
        // again after it had opened (the gaps between cars stop nothing anyway).
        BlockCollider box = train.AddComponent<BlockCollider>();
        box.Size = new Vector3(Width, Height - 0.3f, length);
        box.Center = new Vector3(0f, 0.3f + (Height - 0.3f) / 2f, 0f);

        RigidBody body = train.AddComponent<RigidBody>();
        body.Mass = 60000f;
        body.IsKinematic = true;
        body.UseGravity = false;
        train.AddComponent<KAManager>();
        WaypointMover mover = train.AddComponent<WaypointMover>();
        mover.waypointsHolder = route;
        mover.followingType = FollowType.Simple;
        mover.loopingType = LoopType.PingPong;
        mover.movementSpeed = speed;
        mover.waypointActivationDistance = 0.5f;
        train.AddComponent<TrainAlign>();
        TrainStrike strike = train.AddComponent<TrainStrike>();
        strike.HalfLength = length / 2f;
        strike.HalfWidth = Width / 2f;
        return train;
    }

    /// <summary>Lets the train end the drive when it strikes the bus, with the failure panel's train message.</summary>
    public static void EndsDriveOnStrike(SceneObject train, SceneObject panelFailed, SceneObject panelKontrol)
    {
        TrainStrike strike = train.GetComponent<TrainStrike>()!;
        strike.PanelFailed = panelFailed;
        strike.PanelKontrol = panelKontrol;
        strike.FailedText = panelFailed.Find(FailurePanel.TextName)?.GetComponent<UiText>();
        strike.Message = FailurePanel.TrainTitle;
    }

    // One car centred at local z along the train, its box collider on the train's body; a cab faces facing (±1).
    private static void Car(SceneObject train, string name, float z, float length, bool loco, float facing)
    {
        SceneObject car = train.AddChild(name);
        car.LocalPosition = new Vector3(0f, 0f, z);
        float floor = 1.05f;
        Material body = loco ? LocoBody : CarBody, stripe = loco ? LocoStripe : CarStripe;
        RailParts.Part(car, "Rangka", RailParts.Box, RailParts.Black, new Vector3(0f, 0.75f, 0f), new Vector3(Width - 0.3f, 0.5f, length - 0.4f));
        float bodyLength = loco ? length - 3.5f : length;
        float bodyZ = loco ? -facing * 1.75f : 0f;
        RailParts.Part(car, "Badan", RailParts.Box, body, new Vector3(0f, floor + (Height - floor) / 2f, bodyZ), new Vector3(Width, Height - floor, bodyLength));
        RailParts.Part(car, "Strip", RailParts.Box, stripe, new Vector3(0f, floor + 0.55f, bodyZ), new Vector3(Width + 0.04f, 0.35f, bodyLength + 0.02f));
        RailParts.Part(car, "Atap", RailParts.Box, Roof, new Vector3(0f, Height + 0.08f, bodyZ), new Vector3(Width - 0.4f, 0.16f, bodyLength - 0.3f));
        if (loco)
        {
            // The cab end: a lower nose with the driver's windows above it and a head lamp.
            RailParts.Part(car, "Hidung", RailParts.Box, body, new Vector3(0f, floor + 0.8f, facing * (length / 2f - 1.75f)), new Vector3(Width - 0.2f, 1.6f, 3.5f));
            RailParts.Part(car, "KacaDepan", RailParts.Box, Glass, new Vector3(0f, Height - 0.7f, facing * (length / 2f - 3.5f)), new Vector3(Width - 0.4f, 0.9f, 0.06f));
            RailParts.Part(car, "LampuDepan", RailParts.Disc, HeadLamp, new Vector3(0f, floor + 1.35f, facing * length / 2f), new Vector3(0.35f, 0.06f, 0.35f), new Vector3(90f, 0f, 0f));
        }
        else
        {
            for (float w = -length / 2f + 1.6f; w < length / 2f - 1f; w += 2f)
            {
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    RailParts.Part(car, "Jendela", RailParts.Box, Glass, new Vector3(side * (Width / 2f + 0.01f), Height - 0.9f, w + 0.6f), new Vector3(0.04f, 0.8f, 1.3f));
            }
        }
        foreach (float bogie in (ReadOnlySpan<float>)[-length / 2f + 2.5f, length / 2f - 2.5f])
            RailParts.Part(car, "Bogie", RailParts.Box, RailParts.Black, new Vector3(0f, 0.35f, bogie), new Vector3(Width - 0.8f, 0.5f, 2.6f));
    }
}
