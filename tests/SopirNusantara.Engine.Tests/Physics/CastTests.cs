/*
 * Checks capsule casts, ray casts and the layer collision matrix. The cast tests share a scene
 * with a solid wall and a trigger zone before it, and compare the reported collider, distance and
 * point with the wall's near face. The last test lets two boxes fall on the same ground with one
 * layer excluded from colliding.
 */
using System.Numerics;

namespace SopirNusantara.Engine.Tests.Physics;

public class CastTests
{
    private const int WallLayer = 5;

    private static PhysicsScene Scene() => PhysicsScene.Create(s =>
    {
        // A wall whose near face is at z = 9.5, and a zone in front of it that casts must ignore.
        PhysicsScene.Box(s, "Tembok", new Vector3(0f, 0f, 10f), new Vector3(20f, 20f, 1f)).Layer = WallLayer;
        // The zone shares the wall's layer, so a mask cannot tell them apart and only its trigger
        // flag can make a cast pass it.
        PhysicsScene.Box(s, "Zona", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), trigger: true).Layer = WallLayer;
    });

    /// <summary>
    /// The capsule touches when its surface reaches the face, so the distance is 9.5 less the
    /// radius: 9 for 0.5 and 8 for 1.5. Its length does not matter here, as its axis lies across
    /// the direction of travel. The fourth case ends at 8.5, short of the 9 it needs, and the last
    /// masks out the wall's layer.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float, int, float> Casts => new()
    {
        // start, end, radius, max distance, mask, expected distance (−1: no hit)
        { Vector3.Zero, Vector3.Zero, 0.5f, 100f, PhysicsLayers.Everything, 9f },
        { new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.5f, 100f, PhysicsLayers.Everything, 9f },
        { new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 1.5f, 100f, PhysicsLayers.Everything, 8f },
        { Vector3.Zero, Vector3.Zero, 0.5f, 8.5f, PhysicsLayers.Everything, -1f },
        { Vector3.Zero, Vector3.Zero, 0.5f, 100f, ~(1 << WallLayer), -1f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_capsule_cast_reports_how_far_the_capsule_travels_before_it_touches(Vector3 start, Vector3 end, float radius, float max, int mask, float expected)
    {
        PhysicsScene scene = Scene();
        bool hit = scene.Physics.CapsuleCast(start, end, radius, Vector3.UnitZ, max, out PhysicsHit h, mask);
        if (expected < 0f)
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Equal("Tembok", h.Collider.Name);
        Assert.Equal(expected, h.Distance, 0.02f);
        // The point lies on the wall's face, not at the capsule's centre when it stops.
        Assert.Equal(9.5f, h.Point.Z, 0.02f);
    }

    [Fact]
    public void A_ray_stops_at_the_wall_unless_triggers_are_asked_for()
    {
        PhysicsScene scene = Scene();
        // The direction has length 2 on purpose: the distance must still be in world units, from
        // -1 to 9.5, and not halved to 5.25.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 2f), 50f, out PhysicsHit wall));
        Assert.Equal("Tembok", wall.Collider.Name);
        Assert.Equal(10.5f, wall.Distance, 0.01f);
        Assert.Equal(new Vector3(0f, 0f, 9.5f), wall.Point);

        // With triggers included, the zone's near face at 4.5 is met before the wall.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0f, -1f), Vector3.UnitZ, 50f, out PhysicsHit zone, includeTriggers: true));
        Assert.Equal("Zona", zone.Collider.Name);
    }

    [Fact]
    public void A_layer_left_out_of_the_collision_matrix_is_passed_through_by_falling_bodies()
    {
        SceneObject? ball = null, ghost = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            PhysicsScene.Ground(s, 40f);
            ball = PhysicsScene.Box(s, "Bola", new Vector3(0f, 2f, 0f), Vector3.One);
            ball.AddComponent<RigidBody>();
            ghost = PhysicsScene.Box(s, "Hantu", new Vector3(3f, 2f, 0f), Vector3.One);
            ghost.Layer = 9;
            ghost.AddComponent<RigidBody>();
        });
        // Takes layer numbers, not masks, and is set before time runs so that the ghost never
        // rests on the ground.
        scene.Physics.SetLayersCollide(9, PhysicsLayers.Default, false);
        scene.Seconds(2f);
        // The ball shows that the ground still holds other bodies, so the ghost's fall is due to
        // its layer.
        Assert.Equal(0.5f, ball!.Position.Y, 0.05f);
        Assert.True(ghost!.Position.Y < -5f, $"the body on layer 9 should fall through, it is at {ghost.Position.Y}");
    }
}
