/*
 * Checks which control a pointer reaches and how a press is followed until it ends. Scenes are
 * built in the UiWorld callback, touches are queued with y down, and a frame has to run before the
 * UI reacts. Hit tests take in drawing order, canvas order, group settings and rotation; the
 * holding tests cover drags, several fingers and controls that vanish under a finger. Tap stands
 * for a whole press and release where the steps between do not matter.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.UI;

public class UiPointerTests
{
    // Two overlapping buttons: "Bawah" drawn first, "Atas" (a later sibling) over it; they overlap at x 150..200.
    [Theory]
    [InlineData(1f, true, true, "Atas")]
    [InlineData(0.3f, true, true, "Atas")] // faded still takes pointers
    [InlineData(0f, true, true, "Bawah")] // group alpha 0: neither shown nor hit
    [InlineData(-1f, true, true, "Bawah")] // a hide switch that subtracted past 0
    [InlineData(1f, false, true, "Bawah")] // an image that lets pointers through
    [InlineData(1f, true, false, "Bawah")] // a group that lets pointers through
    public void The_topmost_shown_control_under_the_pointer_takes_the_press(float topAlpha, bool topTakesPointers, bool topBlocks, string expected)
    {
        var clicks = new List<string>();
        var w = new UiWorld((_, canvas) =>
        {
            UiWorld.Button(canvas, "Bawah", 0, 0, 200, 100, () => clicks.Add("Bawah"));
            UiButton top = UiWorld.Button(canvas, "Atas", 150, 0, 200, 100, () => clicks.Add("Atas"));
            top.Owner.GetComponent<UiImage>()!.TakesPointers = topTakesPointers;
            // Group and image settings are varied apart, because either of them alone can let a
            // press through to the button below.
            top.Owner.AddComponent(new UiGroup { Alpha = topAlpha, BlocksPointers = topBlocks });
        });
        // x 175 lies in the shared strip and 50 up is mid-height. Comparing the whole list also
        // proves that the press is not given to both buttons.
        w.Tap(175, 1080 - 50);
        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void A_higher_canvas_wins_and_a_child_inherits_a_parent_groups_alpha_for_hits()
    {
        var clicks = new List<string>();
        var w = new UiWorld((_, canvas) =>
        {
            // The first canvas gets order 10 and the second 0, so creation order and sort order
            // disagree, and only sorting by SortOrder gives the expected result.
            canvas.GetComponent<UiCanvas>()!.SortOrder = 10;
            UiWorld.Button(canvas, "Depan", 0, 0, 100, 100, () => clicks.Add("Depan"));
        });
        // A second canvas made later but sorted below, with a faded-out panel holding a button over the same spot.
        UiCanvas back = UiBuilder.Canvas(w.Engine.ActiveScene, "Belakang", 0);
        UiWorld.Button(back.Owner, "Belakang", 0, 0, 100, 100, () => clicks.Add("Belakang"));
        SceneObject panel = UiBuilder.Fill(w.Canvas.Owner, "Panel").Owner;
        // The alpha is on the panel and not on the button inside it. That button comes after
        // "Depan" on the front canvas, so it would win the first tap if its parent's alpha were
        // ignored.
        panel.AddComponent(new UiGroup { Alpha = 0f });
        UiWorld.Button(panel, "Tersembunyi", 0, 0, 100, 100, () => clicks.Add("Tersembunyi"));
        w.Frames(1);

        w.Tap(50, 1030);
        Assert.Equal(["Depan"], clicks);
        // With "Depan" gone, the press must fall past the faded button to the lower canvas.
        w.Canvas.Owner.Find("Depan")!.SetActive(false);
        w.Tap(50, 1030);
        Assert.Equal(["Depan", "Belakang"], clicks);
    }

    [Fact]
    public void The_wheel_gets_pointer_down_drag_and_end_of_drag_with_positions_in_pixels_y_up()
    {
        var seen = new List<(PointerEventKind Kind, Vector2 At)>();
        UiRect wheel = null!;
        var w = new UiWorld((_, canvas) =>
        {
            wheel = UiBuilder.Element(canvas, "Setir", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(400, 300), new Vector2(300, 300));
            UiBuilder.Image(wheel, Vector4.One);
            wheel.Owner.AddComponent<UiGroup>();
            // The handlers note the event and its position in one list, so the final comparison
            // checks order, count and coordinates together.
            UiPointerEvents trigger = wheel.Owner.AddComponent<UiPointerEvents>();
            trigger.Add(PointerEventKind.PointerDown, e => { e.Use(); seen.Add((PointerEventKind.PointerDown, e.Position)); });
            trigger.Add(PointerEventKind.Drag, e => { e.Use(); seen.Add((PointerEventKind.Drag, e.Position)); });
            trigger.Add(PointerEventKind.EndDrag, e => seen.Add((PointerEventKind.EndDrag, e.Position)));
        });
        Assert.Equal(new Vector2(400, 300), wheel.ScreenPosition);

        // The window reports y down: y 780 is 300 px above the bottom.
        w.Touch.Press(400, 680);
        w.Frames(1);
        // The down handler called Use, so the pointer counts as taken by the UI until it is
        // lifted; the check after the release expects it to be free again.
        Assert.True(w.Ui.IsPointerUsed(0));
        // Each move gets its own frame, because touches queued together are all applied in one
        // poll and the steps could not be told apart.
        w.Touch.Move(500, 780);
        w.Frames(1);
        w.Touch.Move(400, 880);
        w.Frames(1);
        w.Touch.Release(400, 880);
        w.Frames(1);
        // The second drag and the end of the drag share a position, since the finger is lifted
        // where it last moved.
        Assert.Equal(
        [
            (PointerEventKind.PointerDown, new Vector2(400, 400)),
            (PointerEventKind.Drag, new Vector2(500, 300)),
            (PointerEventKind.Drag, new Vector2(400, 200)),
            (PointerEventKind.EndDrag, new Vector2(400, 200)),
        ], seen);
        Assert.False(w.Ui.IsPointerUsed(0));

        // A press lifted without moving is no drag, so there is no end of drag.
        seen.Clear();
        w.Tap(400, 700);
        Assert.Equal([PointerEventKind.PointerDown], seen.Select(s => s.Kind));
    }

    [Fact]
    public void Two_fingers_hold_two_controls_at_once_and_each_lets_go_of_its_own()
    {
        var w = new UiWorld((_, canvas) =>
        {
            UiWorld.Button(canvas, "Gas", 1600, 0, 200, 300);
            UiWorld.Button(canvas, "Rem", 1300, 0, 200, 300);
        });
        UiButton gas = w.Canvas.Owner.Find("Gas")!.GetComponent<UiButton>()!;
        UiButton rem = w.Canvas.Owner.Find("Rem")!.GetComponent<UiButton>()!;
        // Gas covers x 1600 to 1800 and Rem 1300 to 1500. Both touches arrive in the same frame
        // and are told apart by their ids, 1 and 2, so the release of 2 must leave Gas held.
        w.Touch.Press(1700, 900, 1);
        w.Touch.Press(1400, 900, 2);
        w.Frames(1);
        Assert.True(gas.IsPressed && rem.IsPressed);
        w.Touch.Release(1400, 900, 2);
        w.Frames(1);
        Assert.True(gas.IsPressed);
        Assert.False(rem.IsPressed);
    }

    [Fact]
    public void A_turned_element_is_hit_where_it_is_drawn()
    {
        int hits = 0;
        UiRect bar = null!;
        var w = new UiWorld((_, canvas) =>
        {
            bar = UiBuilder.Element(canvas, "Jarum", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(960, 540), new Vector2(400, 40));
            UiBuilder.Image(bar, Vector4.One);
            bar.Owner.AddComponent<UiButton>().Clicked += () => hits++;
        });
        // The bar is 400×40 around (960, 540), so it reaches from x 760 to 1160 and a tap at 1110
        // hits it.
        w.Tap(960 + 150, 540);
        Assert.Equal(1, hits);
        bar.Owner.EulerAngles = new Vector3(0, 0, 90);
        w.Frames(1);
        Assert.Equal(90f, bar.Angle, 3);
        // Upright, the bar covers x 940 to 980 and y 340 to 740. The same tap now misses, and one
        // 150 above the centre, given as 540 - 150 because y runs down, hits.
        w.Tap(960 + 150, 540);
        Assert.Equal(1, hits);
        w.Tap(960, 540 - 150);
        Assert.Equal(2, hits);
    }

    [Fact]
    public void A_control_hidden_while_held_is_let_go()
    {
        UiButton b = null!;
        var w = new UiWorld((_, canvas) => b = UiWorld.Button(canvas, "Klakson", 0, 0, 200, 200));
        int released = 0;
        b.Released += () => released++;
        w.Touch.Press(100, 980);
        w.Frames(1);
        Assert.True(b.IsPressed);
        // The button is hidden by alpha while its object stays active and the finger stays down,
        // so Released has to come from the UI noticing that the control is no longer shown.
        b.Owner.AddComponent(new UiGroup { Alpha = 0f });
        w.Frames(1);
        Assert.False(b.IsPressed);
        Assert.Equal(1, released);
    }
}
