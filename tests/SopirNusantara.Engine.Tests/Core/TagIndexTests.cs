using SopirNusantara.Engine;
using SopirNusantara.TestKit;

namespace SopirNusantara.Engine.Tests.Core;

/// <summary>Tag lookups go through an index but answer as a depth-first walk of the hierarchy would.</summary>
public class TagIndexTests
{
    [Fact]
    public void The_first_in_hierarchy_order_wins_whatever_order_the_tags_were_given_in()
    {
        SceneObject a = null!, b = null!, bChild = null!, c = null!;
        var world = new TestWorld(scene =>
        {
            a = scene.CreateObject("A");
            b = scene.CreateObject("B");
            bChild = scene.CreateObject("BAnak", b);
            c = scene.CreateObject("C", a);
        });
        GameEngine e = world.Engine;

        // Tagged back to front: the index holds them in the opposite order of the walk.
        c.Tag = "T";
        bChild.Tag = "T";
        b.Tag = "T";
        Assert.Same(c, e.FindWithTag("T")); // A/C comes before B in the walk
        c.Tag = "";
        Assert.Same(b, e.FindWithTag("T")); // a parent before its child
        b.SetActive(false);
        Assert.Null(e.FindWithTag("T")); // B's child is inactive with it
        bChild.SetParent(a);
        Assert.Same(bChild, e.FindWithTag("T"));
        a.Tag = "T";
        Assert.Same(a, e.FindWithTag("T"));
        e.Remove(a);
        Assert.Null(e.FindWithTag("T"));
        world.Frames(1);
        Assert.Null(e.FindWithTag("T"));
        b.SetActive(true);
        b.Tag = "T";
        Assert.Same(b, e.FindWithTag("T"));
        Assert.Null(e.FindWithTag(""));
    }

    [Fact]
    public void Kept_objects_are_found_after_a_load_and_a_scene_still_being_built_is_not_searched()
    {
        var world = new TestWorld(scene =>
        {
            SceneObject kept = scene.CreateObject("Iklan");
            kept.Tag = "Ads";
            scene.Engine.KeepAcrossLoads(kept);
            scene.CreateObject("Lama").Tag = "Player";
        });
        GameEngine e = world.Engine;
        e.Scenes.Register("Baru", BuildSlowly);
        SceneLoad load = e.Scenes.LoadInBackground("Baru")!;
        world.Frames(1);
        Assert.False(load.IsDone);
        // The new scene's bus exists but its scene has not taken over: the old one's is the one found.
        Assert.Equal("Lama", e.FindWithTag("Player")!.Name);
        world.Frames(5);
        Assert.True(load.IsDone);
        Assert.Equal("Baru", e.FindWithTag("Player")!.Name);
        Assert.Equal("Iklan", e.FindWithTag("Ads")!.Name);

        static IEnumerable<float> BuildSlowly(Scene scene)
        {
            scene.CreateObject("Baru").Tag = "Player";
            yield return 0.5f;
            yield return 0.9f;
        }
    }
}
