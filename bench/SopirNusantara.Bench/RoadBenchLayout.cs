using System.Numerics;

namespace SopirNusantara.Bench;

/// <summary>
/// The busy road of the physics bench, shared by our engine's run and its floor: a 4 km road, 24 m wide, with a gentle
/// camber and long waves, three lanes each way, the bus alone in the middle. Every vehicle starts standing on the road.
/// </summary>
public static class RoadBenchLayout
{
    public const float Width = 24f, Length = 4000f;
    public const int CellsX = 4, CellsZ = 400;

    public static float Height(float x, float z) => -0.01f * MathF.Abs(x) + 0.4f * MathF.Sin(z * 0.01f);

    public static readonly Vector3 BusStart = new(0f, Height(0f, -1500f), -1500f);

    public const float BusSpeed = 12f;

    /// <summary>Lane centre (x), heading (+1 along +z, −1 back), start and cruising speed of traffic car c.</summary>
    public static (float LaneX, float Direction, Vector3 Start, float Speed) Car(int c)
    {
        int lane = c % 6;
        float direction = lane < 3 ? -1f : 1f;
        float laneX = (lane < 3 ? -1f : 1f) * (2.2f + lane % 3 * 3.4f);
        float z = -1450f + c / 6 * 40f;
        if (direction < 0f) z = -z;
        // One speed per lane, so no car closes on the one ahead.
        float speed = 9f + lane % 3;
        return (laneX, direction, new Vector3(laneX, Height(laneX, z), z), speed);
    }

    /// <summary>Steering (−1..1, positive right) that holds a vehicle on the line x = laneX, heading direction.</summary>
    public static float LaneSteering(Vector3 position, Vector3 right, float laneX, float direction)
    {
        var ahead = new Vector3(laneX, position.Y, position.Z + direction * 15f);
        float side = Vector3.Dot(ahead - position, right);
        return Math.Clamp(side * 0.08f, -0.3f, 0.3f);
    }

    /// <summary>Steps the road has room for: the fastest car of the forward lanes reaches the end after about 190 s.</summary>
    public const int MaxSteps = 8000;

    /// <summary>Upright, on its wheels, on the road and driving: what a vehicle of a sound world is after the run.</summary>
    public static bool OnTheRoad(Vector3 position, Vector3 up, Vector3 velocity) =>
        up.Y > 0.9f && velocity.Length() > 5f && MathF.Abs(position.X) < Width * 0.5f && MathF.Abs(position.Z) < Length * 0.5f &&
        position.Y - Height(position.X, position.Z) is > -0.3f and < 1.0f;
}
