using System.Globalization;
using System.Numerics;
using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// The speed limit of the road under the bus, shown as its round sign beside the speedometer: looked up in the road
/// network a few times a second, the number rewritten only when it changes; the sign turns amber-rimmed while the
/// bus is faster than it. Off every road the sign hides. Refers to the network, the bus and its own UI; owns nothing.
/// </summary>
public sealed class SpeedLimitDisplay : Component
{
    /// <summary>Seconds between look-ups of the road under the bus.</summary>
    public const float LookupInterval = 0.25f;

    /// <summary>How far from a road's centre line the bus still counts as on it, beyond its paved half width.</summary>
    public const float Margin = 4f;

    public RoadNetwork? Roads;
    public SceneObject? Sign;
    public UiText? Number;
    public UiImage? Face;

    private SceneObject? _bus;
    private VehicleDynamics? _dynamics;
    private float _next;
    private int _shown = -1;
    private bool _over;

    /// <summary>The limit now shown, km/h, or 0 when the bus is on no road.</summary>
    public int Limit { get; private set; }

    /// <summary>Frame step: a look-up every interval; the text and colour change only when the limit or the excess does.</summary>
    protected override void OnFrame()
    {
        if (Roads?.Graph is not { } graph || Sign == null || Number == null) return;
        _bus ??= Engine.FindWithTag(Tags.Player);
        if (_bus == null) return;
        _dynamics ??= _bus.GetComponent<VehicleDynamics>();
        _next -= Time.FrameDelta;
        if (_next > 0f) return;
        _next = LookupInterval;
        Vector3 at = _bus.Position;
        int limit = graph.TryNearest(at.X, at.Z, 40f, out RoadPoint rp) && rp.Distance <= rp.Edge.HalfWidth + Margin && rp.Edge.Kind != RoadKind.Ferry
            ? (int)MathF.Round(rp.Edge.SpeedKmh / 10f) * 10 : 0;
        Limit = limit;
        if (limit != _shown)
        {
            _shown = limit;
            Sign.SetActive(limit > 0);
            if (limit > 0) Number.Text = limit.ToString(CultureInfo.InvariantCulture);
        }
        bool over = limit > 0 && _dynamics != null && MathF.Abs(_dynamics.Speed) * 3.6f > limit + 2f;
        if (over != _over && Face != null)
        {
            _over = over;
            Face.Color = over ? new Vector4(1f, 0.78f, 0.3f, 1f) : Vector4.One;
        }
    }

    /// <summary>The sign left of the speedometer's box, and this component on the canvas to run it.</summary>
    public static SpeedLimitDisplay Build(GamePlayUi ui, RoadNetwork roads)
    {
        SceneObject box = ui.Speed.Owner.Parent!;
        UiRect rect = UiBuilder.Element(box, "BatasKecepatan", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(96f, 96f));
        UiImage face = UiBuilder.Image(rect, Vector4.One, Ring());
        face.TakesPointers = false;
        UiText number = UiBuilder.Text(UiBuilder.Fill(rect.Owner, "Angka"), "", 40f, TextAlign.Center, new Vector4(0.08f, 0.08f, 0.08f, 1f));
        SpeedLimitDisplay d = ui.Canvas.AddComponent<SpeedLimitDisplay>();
        (d.Roads, d.Sign, d.Number, d.Face) = (roads, rect.Owner, number, face);
        rect.Owner.SetActive(false);
        return d;
    }

    // A white disc in a red ring on a clear ground.
    private static Texture Ring()
    {
        var t = new Texture(96, 96, null, "rambu batas");
        var p = new Painter(t);
        for (int y = 0; y < 96; y++)
        {
            for (int x = 0; x < 96; x++)
            {
                float d = MathF.Sqrt((x - 47.5f) * (x - 47.5f) + (y - 47.5f) * (y - 47.5f));
                if (d <= 47.5f) p.Rect(x, y, 1, 1, d > 38f ? 0xD21E1Eu : 0xFFFFFFu);
            }
        }
        return t;
    }
}
