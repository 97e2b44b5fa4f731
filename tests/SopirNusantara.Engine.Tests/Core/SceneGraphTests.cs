/*
 * Checks the scene hierarchy and the maths under it: tag lookup, copying from a template,
 * transforms through a parent, the GameMath helpers and the seeded GameRandom. Tests that need an
 * engine build their scene through TestWorld, while the transform test links bare SceneObjects
 * with no world at all. The copy test relies on Holder, a component with one field for each kind
 * of value a copy has to treat differently. Threshold cases are built from neighbouring floats, so
 * those tests depend on exact 32-bit arithmetic.
 */
using SopirNusantara.TestKit;
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Its fields hold a reference to an object, to a component, to an array and a list of them, a
    /// plain number and a delegate, so one copy exercises every case.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public Holder? Sibling;
        public SceneObject[] Parts = [];
        public List<Holder> Friends = [];
        public int Number;
        public Action? Cached;

        /// <summary>
        /// The delegate is bound to the instance whose OnCreate runs. A copy that kept the
        /// template's delegate would raise the template's Number instead of its own.
        /// </summary>
        protected override void OnCreate() => Cached = Hello;

        public void Hello() => Number++;
    }

    [Fact]
    public void Tag_lookup_finds_the_first_active_object_and_never_an_inactive_one()
    {
        var world = new TestWorld(scene =>
        {
            // The roots end up in the order Off, ParentOff, On, Later. Off is inactive itself,
            // UnderOff only through its parent, and both come before On, so a lookup that ignored
            // either kind of inactivity would return the wrong object.
            SceneObject off = scene.CreateObject("Off");
            off.Tag = "Player";
            off.SetActive(false);
            SceneObject parentOff = scene.CreateObject("ParentOff");
            scene.CreateObject("UnderOff", parentOff).Tag = "Player";
            parentOff.SetActive(false);
            scene.CreateObject("On").Tag = "Player";
            scene.CreateObject("Later").Tag = "Player";
        });
        Assert.Equal("On", world.Engine.FindWithTag("Player")!.Name);
        // Tags are compared with case, so "player" does not match "Player".
        Assert.Null(world.Engine.FindWithTag("player"));
        // Index 2 is On, because UnderOff is a child and takes no place among the roots.
        world.Engine.ActiveScene.Roots[2].SetActive(false);
        Assert.Equal("Later", world.Engine.FindWithTag("Player")!.Name);
    }

    [Fact]
    public void A_copy_points_its_references_into_itself_and_shares_nothing_mutable_with_the_template()
    {
        // This object is not under the template, so a copy must go on pointing at this very
        // instance, whereas references to Door must move to the copied door.
        var outside = new SceneObject("Outside");
        var template = new SceneObject("Bus");
        SceneObject door = template.AddChild("Door");
        Holder h = template.AddComponent<Holder>();
        Holder hd = door.AddComponent<Holder>();
        h.Inside = door;
        h.Outside = outside;
        h.Sibling = hd;
        h.Parts = [door, outside];
        h.Friends = [hd];
        h.Number = 7;

        var world = new TestWorld(_ => { });
        SceneObject copy = world.Engine.CreateFromTemplate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Holder ch = copy.GetComponent<Holder>()!;
        SceneObject copyDoor = copy.Find("Door")!;

        Assert.Same(copyDoor, ch.Inside);
        Assert.Same(outside, ch.Outside);
        Assert.Same(copyDoor.GetComponent<Holder>(), ch.Sibling);
        Assert.Equal([copyDoor, outside], ch.Parts);
        // The array itself must be new as well: with a shared one, changing a part of the copy
        // would change the template.
        Assert.NotSame(h.Parts, ch.Parts);
        Assert.Same(copyDoor.GetComponent<Holder>(), Assert.Single(ch.Friends));
        Assert.Equal(7, ch.Number);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.NotEqual(template.InstanceId, copy.InstanceId);

        // The delegate made in the creation step is the copy's own.
        ch.Cached!();
        // The copy starts from the template's 7 and counts to 8, while the template stays at 7.
        Assert.Equal(8, ch.Number);
        Assert.Equal(7, h.Number);
    }

    [Fact]
    public void World_and_local_transforms_agree_through_a_rotated_scaled_parent()
    {
        var parent = new SceneObject("P") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("C");
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw +90 turns forward (+Z) to the right (+X); the parent's scale doubles the offset.
        Assert.True(GameMath.ApproximatelyEqual(new Vector3(12, 0, 0), child.Position), child.Position.ToString());
        Assert.True(GameMath.ApproximatelyEqual(Vector3.UnitX, child.Forward));
        Assert.True(GameMath.ApproximatelyEqual(child.LocalPosition, parent.InverseTransformPoint(child.Position)));
        Assert.Equal(90f, child.EulerAngles.Y, 3);

        // Detaching with keepWorldPosition has to rewrite the local values so that position and
        // yaw stay as they were in the world.
        child.SetParent(null, keepWorldPosition: true);
        Assert.True(GameMath.ApproximatelyEqual(new Vector3(12, 0, 0), child.Position));
        Assert.Equal(90f, child.EulerAngles.Y, 3);
        // Translate moves along the object's own axes without scaling the step: local +Z points to
        // world +X after the yaw, so one unit takes x from 12 to 13.
        child.Translate(new Vector3(0, 0, 1));
        Assert.True(GameMath.ApproximatelyEqual(new Vector3(13, 0, 0), child.Position));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(0f, 270f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        // Different angle triples can describe the same rotation, so the test compares the
        // rotations rebuilt from both triples rather than the angles themselves. Only the range is
        // checked on the angles that were read back.
        Vector3 back = GameMath.ToEuler(GameMath.FromEuler(x, y, z));
        Quaternion a = GameMath.FromEuler(x, y, z), b = GameMath.FromEuler(back);
        Assert.True(GameMath.Angle(a, b) < 0.01f, $"{back}");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
    }

    /// <summary>
    /// With t = 1.5 an unclamped result would be 15, and with t = -1 it would be -10; clamping t to
    /// 0..1 gives the ends 10 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected) => Assert.Equal(expected, GameMath.Lerp(a, b, t));

    /// <summary>
    /// A value of 20 in 0..10 would give 2 and is held at 1. The range 3..3 would divide zero by
    /// zero, so it has to be answered with 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void Inverse_lerp_clamps_and_is_zero_for_an_empty_range(float a, float b, float v, float expected) =>
        Assert.Equal(expected, GameMath.InverseLerp(a, b, v));

    /// <summary>
    /// 9 + 3 would overshoot, so the result is the target 10. The step is a distance whatever the
    /// direction: from 10 towards 0 by 4 gives 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    public void Move_towards_never_passes_the_target(float v, float target, float step, float expected) =>
        Assert.Equal(expected, GameMath.MoveTowards(v, target, step));

    /// <summary>
    /// Squared lengths of the difference, in float steps from 9.9999994e−11 (the threshold: 1e−10 as a 32-bit float),
    /// and whether the two vectors count as equal: below it they do, at it and above they do not.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Vectors_are_equal_only_below_the_squared_threshold(int stepsFromThreshold, bool equal)
    {
        float squared = 9.9999994e-11f;
        // At most one of the two loops runs, depending on the sign, and each pass moves to the
        // adjacent float. For 0 steps neither runs and the threshold itself is tested.
        for (int i = 0; i < stepsFromThreshold; i++) squared = MathF.BitIncrement(squared);
        for (int i = 0; i > stepsFromThreshold; i--) squared = MathF.BitDecrement(squared);
        Vector3 d = WithSquaredLength(squared);
        Assert.Equal(equal, GameMath.IsZero(d));
        Assert.Equal(equal, GameMath.ApproximatelyEqual(d, Vector3.Zero));
        // The negated vector and the swapped arguments must give the same answer, since only the
        // squared length counts.
        Assert.Equal(equal, GameMath.ApproximatelyEqual(Vector3.Zero, -d));
    }

    /// <summary>A vector whose squared length, as the engine computes it, is exactly the given float.</summary>
    private static Vector3 WithSquaredLength(float squared)
    {
        // The square of the rounded root may miss the target by a few float steps. So x is lowered
        // one float at a time, and for each x a y from 0 up to 1% of x is tried, growing by 1% a
        // step.
        float x = MathF.Sqrt(squared);
        for (int i = 0; i < 64; i++, x = MathF.BitDecrement(x))
        {
            // A small second component fills the gap between x² and the target.
            for (float y = 0f; y < x * 0.01f; y = y == 0f ? 1e-9f : y * 1.01f)
            {
                var v = new Vector3(x, y, 0f);
                // The exact comparison is intended: a vector one float step off would test the
                // wrong side of the threshold.
                if (v.LengthSquared() == squared) return v;
            }
        }
        // Failing loudly is better than returning a near miss, which could make the threshold test
        // pass or fail for the wrong reason.
        throw new InvalidOperationException($"no vector with squared length {squared:R}");
    }

    [Fact]
    public void Random_draws_repeat_with_the_seed_and_stay_in_range()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        // Both generators must use up the same number of draws per round. The NextUInt on b
        // matches the a.Value above it; without it the two sequences would be out of step from the
        // second round on.
        for (int i = 0; i < 1000; i++)
        {
            int ia = a.Range(3, 6);
            Assert.Equal(ia, b.Range(3, 6));
            // The upper bound of the integer range is exclusive: Range(3, 6) gives 3, 4 or 5.
            Assert.InRange(ia, 3, 5);
            float fa = a.Range(-2f, 2f);
            Assert.Equal(fa, b.Range(-2f, 2f));
            Assert.InRange(fa, -2f, 2f);
            Assert.InRange(a.Value, 0f, 1f);
            b.NextUInt();
        }
        // An empty range returns its lower bound.
        Assert.Equal(4, new GameRandom(1).Range(4, 4));
    }
}
