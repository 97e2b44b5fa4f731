/*
 * Checks the object pools: finding a pool by label, making members up to a limit, handing them out
 * with Spawn and taking them back with Recycle. Most tests describe their pools as RecycleBin
 * values and give them to a PoolWorld, which registers them in a fresh scene. A pool counts all
 * the members it has made as ObjectCount and those waiting inside it as RestingCount; Spawn lowers
 * the second and Recycle raises it. Spawn returns null when it has nothing to give, so the tests
 * check for null and read the log to tell an empty pool from a wrong label.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;
using SopirNusantara.Game.Traffic;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Pooling;

public class RecyclerManagerTests
{
    /// <summary>
    /// Of the three pools only the first is registered. The second has the same label once case is
    /// ignored, and the third asks for three members ahead of use.
    /// </summary>
    [Fact]
    public void Labels_match_in_any_case_and_a_duplicate_or_empty_label_is_left_out_with_its_warning()
    {
        var w = new PoolWorld(new RecycleBin("Car1", PoolWorld.Template(), 5), new RecycleBin("car1", PoolWorld.Template(), 5),
            new RecycleBin("", PoolWorld.Template(), 5, 3));
        Assert.Equal(1, w.World.Log.Count(LogLevel.Warning,
            "[RecyclerManager] Duplicated label detected (car1). Please provide diferent label names in your pools, duplicated pool will be ignored."));
        Assert.Equal(1, w.World.Log.Count(LogLevel.Warning, "[RecyclerManager] Empty label detected, please specify a label for your Pools"));
        foreach (string label in (string[])["Car1", "car1", "CAR1"])
        {
            SceneObject? o = w.Spawn(label);
            Assert.NotNull(o);
            // All three spellings must lead to the first pool, whose limit of five leaves room for
            // the three objects.
            Assert.Same(w.Registry.Pools[0], RecyclerManager.GetRecycleBin(o));
        }
        Assert.Equal(0, w.Registry.Pools[1].ObjectCount);
        // Three frames would be enough to make the three members the last pool asks for, at one
        // per frame, so a count of zero means that it was skipped and is not just late.
        w.World.Frames(3);
        Assert.Equal(0, w.Registry.Pools[2].ObjectCount); // a skipped pool makes nothing ahead of use
    }

    [Fact]
    public void An_unknown_label_logs_one_error_in_lower_case_and_gives_nothing()
    {
        var w = new PoolWorld(new RecycleBin("Car1", PoolWorld.Template(), 5));
        Assert.Null(w.Spawn("NoSuchCar"));
        Assert.Equal(1, w.World.Log.Count(LogLevel.Error, "Trying to get a Pool with label: 'nosuchcar' That doesn't exists!"));
    }

    [Fact]
    public void Without_a_registry_spawn_gives_nothing_and_says_so()
    {
        // PoolWorld would add a registry, so this test builds a bare world itself.
        var world = new TestWorld(scene => scene.CreateObject("Kosong"));
        Assert.Null(RecyclerManager.Spawn(world.Engine, "Car1", Vector3.Zero, Quaternion.Identity));
        Assert.True(world.Log.Contains("No RecyclerManager instance found in the scene"));
    }

    /// <summary>
    /// Entry f is the count after f frames, and entry 0 is already 1 because the first member is
    /// made as the scene starts. The smaller of the limit and the wish ends the growth: 3 with 5
    /// stops at 3, and 5 with 2 stops at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 4, new[] { 0, 0, 0, 0 })]
    [InlineData(3, 5, new[] { 1, 2, 3, 3 })]
    [InlineData(5, 2, new[] { 1, 2, 2, 2 })]
    public void Pre_allocation_adds_one_member_per_frame_up_to_the_limit(int max, int preAllocate, int[] countAfterFrames)
    {
        var w = new PoolWorld(new RecycleBin("Car1", PoolWorld.Template(), max, preAllocate));
        RecycleBin pool = w.Registry.Pools[0];
        for (int f = 0; f < countAfterFrames.Length; f++)
        {
            Assert.Equal(countAfterFrames[f], pool.ObjectCount);
            // Nothing has been handed out, so all members made so far are resting and the two
            // counts agree.
            Assert.Equal(countAfterFrames[f], pool.RestingCount);
            w.World.Frames(1);
        }
        // A limit of zero also stops Spawn from making a member on demand.
        if (max == 0) Assert.Null(w.Spawn("Car1"));
    }

    /// <summary>
    /// The pool works as a stack: after a and then b come back, b goes out first.
    /// </summary>
    [Fact]
    public void An_exhausted_pool_gives_nothing_until_one_comes_back_and_hands_out_the_last_one_back_first()
    {
        var w = new PoolWorld(new RecycleBin("Car1", PoolWorld.Template(), 2));
        SceneObject a = w.Spawn("Car1")!, b = w.Spawn("Car1")!;
        Assert.NotSame(a, b);
        Assert.Null(w.Spawn("Car1"));
        // Running out is an ordinary outcome, so it must not be logged as a warning or an error.
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Level >= LogLevel.Warning);
        a.Recycle();
        Assert.Same(a, w.Spawn("Car1"));
        a.Recycle();
        b.Recycle();
        Assert.Same(b, w.Spawn("Car1"));
        Assert.Same(a, w.Spawn("Car1"));
        // Four successful handouts were served by two objects, so coming back and going out again
        // makes no new member.
        Assert.Equal(2, w.Registry.Pools[0].ObjectCount);
    }

    [Fact]
    public void A_second_recycle_changes_nothing_and_an_object_no_pool_gave_out_is_left_alone()
    {
        var w = new PoolWorld(new RecycleBin("Car1", PoolWorld.Template(), 3));
        SceneObject a = w.Spawn("Car1", new Vector3(5f, 0f, 5f))!;
        a.Recycle();
        a.Recycle();
        // If the second call stored the object again, the pool could later hand out the same
        // object to two callers.
        Assert.Equal(1, w.Registry.Pools[0].RestingCount);
        Assert.False(a.ActiveSelf);
        // Taking a member back also resets its position to the origin. The stranger below must
        // keep its position and stay active, which shows that Recycle touches pool members only.
        Assert.Equal(Vector3.Zero, a.Position);

        SceneObject stranger = w.Engine.CreateObject("Asing");
        stranger.Position = new Vector3(1f, 2f, 3f);
        stranger.Recycle();
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), stranger.Position);
        Assert.Equal(1, w.Registry.Pools[0].RestingCount);
    }

    /// <summary>
    /// After three frames the pool holds three members. One goes out and comes back, and the other
    /// two have never left; all three are resting, yet IsOnPool is true for the first alone.
    /// </summary>
    [Fact]
    public void IsOnPool_tells_a_member_once_handed_out_from_one_only_made_ahead()
    {
        var w = new PoolWorld(new RecycleBin("Car1", PoolWorld.Template(), 3, 3));
        w.World.Frames(3);
        SceneObject given = w.Spawn("Car1")!;
        given.Recycle();
        Assert.True(given.IsOnPool());
        int others = 0;
        // Members stand at the root of the scene under their template's name, which is how the two
        // that were never handed out are found.
        foreach (SceneObject root in w.Engine.ActiveScene.Roots)
        {
            if (root.Name != "Mobil" || root == given) continue;
            others++;
            Assert.False(root.IsOnPool());
        }
        Assert.Equal(2, others);
    }

    /// <summary>
    /// The limit is 1, so the second Spawn can only return the same car, with whatever its last use
    /// left on it.
    /// </summary>
    [Fact]
    public void A_car_recycled_inside_a_frame_comes_back_with_its_driver_switched_off_at_the_asked_place_and_rotation()
    {
        SceneObject template = PoolWorld.Template();
        template.AddComponent<RigidBody>();
        var w = new PoolWorld(new RecycleBin("Car1", template, 1));
        SceneObject car = w.Spawn("Car1")!;
        // Adding the driver and recycling happen within one frame step, so the car goes back
        // before the new components have had a frame of their own.
        w.During(() =>
        {
            car.AddComponent<MovePath>();
            car.AddComponent<CarAIController>();
            car.Recycle();
        });
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        SceneObject again = w.Spawn("Car1", new Vector3(10f, 1f, -4f), turn)!;
        Assert.Same(car, again);
        // The driver components remain on the car but are switched off, while the body from the
        // template stays. Code that reuses a car has to switch its driver on again.
        Assert.False(again.GetComponent<MovePath>()!.Enabled);
        Assert.False(again.GetComponent<CarAIController>()!.Enabled);
        Assert.NotNull(again.GetComponent<RigidBody>());
        Assert.Equal(new Vector3(10f, 1f, -4f), again.Position);
        // For unit quaternions a dot product close to 1 means the same rotation.
        Assert.True(Quaternion.Dot(turn, again.Rotation) > 0.9999f);
        Assert.True(again.ActiveSelf);
    }

    /// <summary>
    /// Writes down whether its object was active at the moment of the call, which is what reveals
    /// the order of hook and activation.
    /// </summary>
    private sealed class Hooks : Component, IPooled
    {
        public readonly List<string> Calls = [];
        public void OnSpawn() => Calls.Add("spawn " + Owner.ActiveSelf);
        public void OnRecycle() => Calls.Add("recycle " + Owner.ActiveSelf);
    }

    [Fact]
    public void Pooled_hooks_run_after_activation_and_before_deactivation()
    {
        SceneObject template = PoolWorld.Template();
        template.AddComponent<Hooks>();
        var w = new PoolWorld(new RecycleBin("Car1", template, 1));
        SceneObject o = w.Spawn("Car1")!;
        o.Recycle();
        // The first recycle is the one that puts the new member into the pool.
        Assert.Equal(["recycle True", "spawn True", "recycle True"], o.GetComponent<Hooks>()!.Calls);
    }

    /// <summary>
    /// The two registries use the same label and a limit of one. The last Spawn gives null because
    /// the first pool is empty, and the other engine's pool does not step in.
    /// </summary>
    [Fact]
    public void Each_engine_finds_its_own_registry()
    {
        var a = new PoolWorld(new RecycleBin("Car1", PoolWorld.Template("A"), 1));
        var b = new PoolWorld(new RecycleBin("Car1", PoolWorld.Template("B"), 1));
        Assert.Equal("A", a.Spawn("Car1")!.Name);
        Assert.Equal("B", b.Spawn("Car1")!.Name);
        Assert.Null(a.Spawn("Car1"));
    }

    /// <summary>
    /// No test code calls Recycle here: the component on the template returns the effect itself. It
    /// is still active at 1.9 seconds and gone by 2.1, on either side of the two second limit.
    /// </summary>
    [Fact]
    public void A_pooled_effect_plays_when_handed_out_and_comes_back_stopped_after_its_time_out()
    {
        SceneObject template = PoolWorld.Template("Asap");
        template.AddComponent(new ParticleSystem { EmissionRate = 30f });
        template.AddComponent(new ParticleSystemRecycler { TimeOut = 2f });
        var w = new PoolWorld(new RecycleBin("Asap", template, 2));
        SceneObject fx = w.Spawn("asap", new Vector3(3f, 0f, 3f))!;
        ParticleSystem ps = fx.GetComponent<ParticleSystem>()!;
        Assert.True(ps.IsEmitting);
        w.World.Host.RunSeconds(1.9f);
        Assert.True(fx.ActiveSelf);
        w.World.Host.RunSeconds(0.2f);
        Assert.False(fx.ActiveSelf);
        Assert.False(ps.IsEmitting);
        Assert.Equal(Vector3.Zero, fx.Position);
        // The pool may hold two, but one was enough, so a single member is resting at the end.
        Assert.Equal(1, w.Registry.Pools[0].RestingCount);
    }
}
