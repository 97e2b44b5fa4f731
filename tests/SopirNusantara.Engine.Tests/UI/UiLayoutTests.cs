/*
 * Checks the geometry of the UI: how anchors, pivots, offsets and rotation become screen
 * rectangles, and how radial fills and aspect-preserving images are shaped. The layout tests build
 * elements in a UiWorld and read their positions straight from the UiRect, while the last two
 * theories call static functions without a world. Sizes are given in canvas units and rectangles
 * come out in pixels with y up, so the window size decides the scale between them. Comparisons
 * allow a small tolerance because the scaled values are rarely whole.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.UI;

public class UiLayoutTests
{
    // A 200×100 button 20 units in from the top-right corner, a bar stretched along the bottom with 10-unit margins,
    // and a 100×100 square in the middle, at three window shapes. Expected rectangles in pixels, y up.
    [Theory]
    [InlineData(1920, 1080, 1700, 960, 200, 100, 10, 1910, 910, 490, 100)]
    [InlineData(1280, 720, 1133.333f, 640, 133.333f, 66.667f, 6.667f, 1273.333f, 606.667f, 326.667f, 66.667f)]
    [InlineData(1000, 1000, 885.417f, 937.5f, 104.167f, 52.083f, 5.208f, 994.792f, 473.958f, 473.958f, 52.083f)]
    [InlineData(2560, 1080, 2340, 960, 200, 100, 10, 2550, 1230, 490, 100)]
    public void Anchored_controls_stay_in_their_corner_as_the_canvas_scales(int width, int height,
        float buttonX, float buttonY, float buttonW, float buttonH, float barX, float barRight, float squareX, float squareY, float squareW)
    {
        UiRect button = null!, bar = null!, square = null!;
        var w = new UiWorld((_, canvas) =>
        {
            // Anchor and pivot are both the top-right corner, so the offset of -20 is measured
            // from corner to corner.
            button = UiBuilder.Element(canvas, "Tombol", Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
            bar = UiBuilder.Element(canvas, "Bilah", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // Moving the right anchor to 1 makes the bar follow the window's width. The offsets
            // are then margins from the two anchors, and y from 10 to 60 makes it 50 units high.
            bar.AnchorMax = new Vector2(1, 0);
            bar.OffsetMin = new Vector2(10, 10);
            bar.OffsetMax = new Vector2(-10, 60);
            square = UiBuilder.Element(canvas, "Kotak", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(100, 100));
        }, width, height);

        // The scale is the smaller of width / 1920 and height / 1080. At 1000×1000 that is 0.5208,
        // so the button is 104.167 wide and starts at 1000 - 10.417 - 104.167 = 885.417. At
        // 2560×1080 it is 1, and the extra width only moves the anchored edges.
        AssertRect(button.Layout.Rect, buttonX, buttonY, buttonW, buttonH);
        Assert.Equal(barX, bar.Layout.Rect.X, 2);
        Assert.Equal(barRight, bar.Layout.Rect.Max.X, 2);
        AssertRect(square.Layout.Rect, squareX, squareY, squareW, squareW);
        // Size is in canvas units, so it stays 200×100 at all four window shapes.
        Assert.Equal(new Vector2(200, 100), button.Size, new Vector2Comparer(0.01f));
        // The per-frame layout agrees with the one asked for directly.
        Assert.Equal(button.Layout, button.FrameLayout);
    }

    [Fact]
    public void Size_and_upper_right_offset_move_the_edges_a_banner_margin_needs()
    {
        UiRect banner = null!, panel = null!;
        var w = new UiWorld((_, canvas) =>
        {
            banner = UiBuilder.Element(canvas, "Tinggi", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(100, 100));
            panel = UiBuilder.Fill(canvas, "BatasAtas");
        }, 1280, 720);
        // The pivot is the middle of the top edge, so the banner grows down and to both sides:
        // 640×100 pixels, starting at 640 - 320 = 320 across and 720 - 100 = 620 up.
        banner.SetSize(new Vector2(960, 150));
        panel.OffsetMax = new Vector2(0, -160);
        // Canvas units scale by 2/3 in a 1280×720 window; the top edges stay anchored to the top.
        AssertRect(banner.Layout.Rect, 320, 620, 640, 100);
        AssertRect(panel.Layout.Rect, 0, 0, 1280, 720 - 160 * 2f / 3f);
        Assert.Equal(new Vector2(960, 150), banner.Size, new Vector2Comparer(0.01f));

        // Stretched anchors: the size asked for is the whole size, not the part beyond the anchors.
        panel.SetSize(new Vector2(1000, 500));
        Assert.Equal(new Vector2(1000, 500), panel.Size, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_turned_parent_carries_its_children_round_its_pivot()
    {
        UiRect parent = null!, child = null!;
        var w = new UiWorld((_, canvas) =>
        {
            parent = UiBuilder.Element(canvas, "Setir", Vector2.Zero, UiBuilder.Center, new Vector2(500, 500), new Vector2(200, 200));
            child = UiBuilder.Element(parent.Owner, "Tanda", new Vector2(0.5f, 1f), UiBuilder.Center, Vector2.Zero, new Vector2(10, 10));
        });
        // The child sits on the middle of the parent's top edge, 100 above the pivot at (500,
        // 500). The quarter turn carries that offset from (0, 100) to (100, 0).
        Assert.Equal(new Vector2(500, 600), child.ScreenPosition, new Vector2Comparer(0.01f));
        parent.Owner.EulerAngles = new Vector3(0, 0, -90); // a quarter turn clockwise
        // No frame runs after the turn, so the position and angle have to be worked out from the
        // current rotation when asked for.
        Assert.Equal(new Vector2(600, 500), child.ScreenPosition, new Vector2Comparer(0.01f));
        Assert.Equal(-90f, child.Angle, 3);
    }

    [Theory]
    [InlineData(0.25f, false, new[] { 0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 1f, 0.5f })]
    [InlineData(0.25f, true, new[] { 0.5f, 0.5f, 0.5f, 1f, 0f, 1f, 0f, 0.5f })]
    [InlineData(0.5f, false, new[] { 0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 1f, 0f, 0.5f, 0f })]
    [InlineData(0.0625f, false, new[] { 0.5f, 0.5f, 0.5f, 1f, 0.7071f, 1f })]
    [InlineData(0f, false, new float[0])]
    public void A_radial_fill_sweeps_clockwise_from_the_top_through_the_corners(float amount, bool anticlockwise, float[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        // Points lie in a unit square with y up: the centre, the top middle, the corners passed,
        // then the point where the sweep ends. For 0.0625 the angle is 22.5°, which meets the top
        // edge at 0.5 + 0.5 × tan 22.5° = 0.7071. The expected array holds x and y in turn, hence
        // half its length.
        int n = RadialFill.Outline(amount, anticlockwise, points);
        Assert.Equal(expected.Length / 2, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[2 * i], points[i].X, 3);
            Assert.Equal(expected[2 * i + 1], points[i].Y, 3);
        }
        // A full turn needs the centre, the top, four corners and the top again, which makes seven
        // points.
        Assert.Equal(7, RadialFill.Outline(1f, false, points));
    }

    [Theory]
    [InlineData(200, 100, 100, 100, 0, 0.25f, 1, 0.5f)]
    [InlineData(100, 200, 100, 100, 0.25f, 0, 0.5f, 1)]
    [InlineData(160, 90, 1600, 900, 0, 0, 1, 1)]
    public void Preserving_aspect_centres_the_picture_and_leaves_bands(int w, int h, int bw, int bh, float x, float y, float fw, float fh)
    {
        // The result is in fractions of the box, not pixels: a 200×100 picture in a square box
        // takes the full width and half the height, leaving a band of 0.25 below and above.
        ScreenRect r = UiImage.AspectArea(w, h, bw, bh);
        AssertRect(r, x, y, fw, fh);
    }

    /// <summary>
    /// Compares to two decimals, which fits the three-decimal expectations; y is the bottom edge.
    /// </summary>
    private static void AssertRect(ScreenRect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal within the tolerance may have different coordinates, so only
        /// a constant hash keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
