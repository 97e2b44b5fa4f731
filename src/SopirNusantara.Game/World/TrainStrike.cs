using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.World;

/// <summary>
/// A train striking the player's bus ends the drive as the sea does: the driving controls go, the failure panel
/// shows with the train's own message, and the menu loads three seconds later. Lives on the train; refers to the
/// two panels and the bus, owns neither.
/// </summary>
/// <remarks>
/// The check is a box against a box on the ground plane, made each physics step: a trigger on the train would
/// also meet the crossing's zones and work the barriers a second time.
/// </remarks>
public sealed class TrainStrike : Component
{
    public SceneObject? PanelFailed;
    public SceneObject? PanelKontrol;

    /// <summary>The failure panel's message text, set to <see cref="Message"/> when the train strikes.</summary>
    public UiText? FailedText;

    public string Message = "";

    /// <summary>The train's half length along its local z and half width along its local x, metres.</summary>
    public float HalfLength, HalfWidth;

    /// <summary>How close (metres) counts as struck: the bus is pushed off the train's side as it touches.</summary>
    public float Reach = 0.3f;

    private SceneObject? _bus;
    private BlockCollider? _shell;
    private bool _struck;

    public bool Struck => _struck;

    /// <summary>Physics step: the bus's body box against the train's, each step until it has struck once.</summary>
    protected override void OnPhysicsStep()
    {
        if (_struck) return;
        if (_bus == null || _bus.IsRemoved)
        {
            _bus = Engine.FindWithTag(Tags.Player);
            _shell = null;
            if (_bus == null) return;
            foreach (BlockCollider c in _bus.GetComponentsInChildren<BlockCollider>())
            {
                if (!c.IsTrigger) { _shell = c; break; }
            }
        }
        if (_shell == null || !_bus.ActiveInHierarchy) return;
        SceneObject box = _shell.Owner;
        Vector3 centre = box.TransformPoint(_shell.Center);
        if (MathF.Abs(centre.Y - Owner.Position.Y) > 6f) return;
        if (!Overlap(centre, box.Right * (_shell.Size.X / 2f), box.Forward * (_shell.Size.Z / 2f))) return;
        _struck = true;
        SceneObject kontrol = PanelKontrol ?? throw new InvalidOperationException($"the train '{Owner.Path}' has no driving panel set");
        SceneObject failed = PanelFailed ?? throw new InvalidOperationException($"the train '{Owner.Path}' has no failure panel set");
        if (FailedText != null && Message.Length > 0) FailedText.Text = Message;
        kontrol.SetActive(false);
        failed.SetActive(true);
        Log.Info($"the train '{Owner.Path}' struck the bus");
        StartSequence(BackToMenu());
    }

    // Separating axes of two rectangles on the ground plane: the train's (reach added) and the bus's (half axes given).
    private bool Overlap(Vector3 busCentre, Vector3 busRight, Vector3 busForward)
    {
        Vector2 d = Flat(busCentre - Owner.Position);
        Vector2 tr = Flat(Owner.Right), tf = Flat(Owner.Forward);
        tr = Vector2.Normalize(tr);
        tf = Vector2.Normalize(tf);
        Vector2 br = Flat(busRight), bf = Flat(busForward);
        float hw = HalfWidth + Reach, hl = HalfLength + Reach;
        ReadOnlySpan<Vector2> axes = [tr, tf, SafeNormal(br), SafeNormal(bf)];
        foreach (Vector2 a in axes)
        {
            if (a == Vector2.Zero) continue;
            float train = hw * MathF.Abs(Vector2.Dot(tr, a)) + hl * MathF.Abs(Vector2.Dot(tf, a));
            float bus = MathF.Abs(Vector2.Dot(br, a)) + MathF.Abs(Vector2.Dot(bf, a));
            if (MathF.Abs(Vector2.Dot(d, a)) > train + bus) return false;
        }
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 SafeNormal(Vector2 v) => v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : Vector2.Zero;

    private IEnumerator<Wait> BackToMenu()
    {
        yield return Wait.Seconds(SensorLaut.ReturnDelay);
        Engine.Scenes.Load(SceneNames.GameMenu);
    }
}
