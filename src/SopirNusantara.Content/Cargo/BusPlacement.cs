using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Cargo;

/// <summary>
/// Adds the script action "place X Y Z HEADING", which puts the bus down at rest at a point, facing HEADING
/// degrees (0 along +Z, 90 along +X), so a scripted run can start at a stop, a depot or a quay. Refers to the bus.
/// </summary>
public sealed class BusPlacement : Component
{
    private const float Reach = 100_000f;

    /// <summary>Creation step: the script action is this scene's.</summary>
    protected override void OnCreate() => Engine.ScriptVerbs["place"] = Place;

    /// <summary>Removal: the action goes with the scene.</summary>
    protected override void OnRemoved() => Engine.ScriptVerbs.Remove("place");

    private void Place(string[] args)
    {
        if (args.Length < 4) throw new FormatException("place needs X Y Z and a heading in degrees");
        var at = new Vector3(Coordinate(args[0]), Coordinate(args[1]), Coordinate(args[2]));
        float heading = Coordinate(args[3]);
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (bus == null)
        {
            Log.Warning("place: there is no bus to place");
            return;
        }
        // Off a ferry first, or the ferry would carry it on.
        bus.SetParent(null);
        bus.SetPositionAndRotation(at, GameMath.FromEuler(0f, heading, 0f));
        if (bus.GetComponent<RigidBody>() is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    private static float Coordinate(string s)
    {
        float f = ScriptArguments.ParseFloat(s);
        if (MathF.Abs(f) > Reach) throw new FormatException($"'{s}' is beyond the world ({Reach} at most)");
        return f;
    }
}
