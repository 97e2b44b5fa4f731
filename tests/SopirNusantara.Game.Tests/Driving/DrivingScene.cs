using System.Numerics;
using System.Reflection;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Driving;

/// <summary>Pointers for a test, in window pixels with y down; applied in the next frame's input phase.</summary>
internal sealed class PointerFeed : IInputDevice
{
    private readonly List<(Vector2 At, bool Down)> _pending = [];

    public void Set(Vector2 at, bool down) => _pending.Add((at, down));

    public void Poll(InputState input)
    {
        foreach (var (at, down) in _pending) input.SetPointer(0, at, down);
        _pending.Clear();
    }
}

/// <summary>
/// A small driving scene: a canvas with the wheel panel (picture, group alpha, listeners, <see cref="Setir"/>, tagged
/// "Setir") and a floating bus without gravity whose forward speed a test can set, with <see cref="VehiclelInput"/>.
/// One physics step per frame.
/// </summary>
internal sealed class DrivingScene
{
    public readonly TestWorld World;
    public readonly MemorySettingsStore Store = new();
    public readonly PointerFeed Pointers = new();
    public Setir Wheel = null!;
    public UiRect WheelRect = null!;
    public SceneObject Panel = null!;
    public SetirKeyboard? Keys;
    public TiltSimulator? Tilt;
    public VehicleDynamics? Bus;
    public VehiclelInput? Mapping;

    public DrivingScene(string? setir = null, bool bus = true, bool wheel = true, bool keys = false, bool tilt = false, Action<MemorySettingsStore>? build = null,
        bool mappingFirst = false)
    {
        if (setir != null) Store.SetText(SettingKeys.Setir, setir);
        build?.Invoke(Store);
        World = new TestWorld(scene =>
        {
            SceneObject canvas = UiBuilder.Canvas(scene, "Kanvas").Owner;
            Panel = canvas.AddChild("KontrolSetirKiri");
            Panel.AddComponent<UiRect>().Stretch();
            if (wheel)
            {
                WheelRect = UiBuilder.Element(Panel, "Setir", Vector2.Zero, UiBuilder.Center, new Vector2(300f, 300f), new Vector2(360f, 360f));
                SceneObject o = WheelRect.Owner;
                o.Tag = Tags.Setir;
                UiImage picture = UiBuilder.Image(WheelRect, Vector4.One);
                o.AddComponent<UiGroup>();
                o.AddComponent<UiPointerEvents>();
                // Ahead of the wheel, so that a key's drag is turned in the same frame.
                if (keys) Keys = o.AddComponent<SetirKeyboard>();
                Wheel = o.AddComponent(new Setir { setir = picture });
            }
            if (bus)
            {
                SceneObject b = BusRig.Build(scene, "Bus", new Vector3(0f, 5f, 0f), Quaternion.Identity);
                b.Tag = Tags.Player;
                b.GetComponent<RigidBody>()!.UseGravity = false;
                Bus = b.GetComponent<VehicleDynamics>();
                if (mappingFirst)
                {
                    // The mapping ahead of the vehicle physics in the object's (and so the start) order.
                    b.RemoveComponent(Bus!);
                    Mapping = b.AddComponent<VehiclelInput>();
                    Bus = b.AddComponent<VehicleDynamics>();
                }
                else
                {
                    Mapping = b.AddComponent<VehiclelInput>();
                }
            }
            if (tilt) Tilt = scene.CreateObject("Tilt").AddComponent<TiltSimulator>();
        }, Store);
        DrivingAxes.BindDefaults(World.Engine.Input);
        World.Host.FrameSeconds = World.Engine.Time.PhysicsStep;
        World.Engine.Input.AddDevice(Pointers);
        World.Frames(1);
    }

    public InputState Input => World.Engine.Input;

    /// <summary>The wheel's centre in the pixels the UI reports (y up).</summary>
    public Vector2 Centre => WheelRect.ScreenPosition;

    /// <summary>A point on a circle round the wheel's centre, degrees clockwise from straight up, in UI pixels (y up).</summary>
    public Vector2 Rim(float degrees, float radius = 80f)
    {
        float r = degrees * GameMath.Deg2Rad;
        return Centre + radius * new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>The same point as the window reports pointers (y down).</summary>
    public Vector2 Window(Vector2 uiPoint) => new(uiPoint.X, World.Engine.Screen.Height - uiPoint.Y);

    public float WheelAngle
    {
        get => (float)AngleField.GetValue(Wheel)!;
        set => AngleField.SetValue(Wheel, value);
    }

    /// <summary>The picture's turn in degrees, counter-clockwise positive, −180..180.</summary>
    public float PictureAngle => WheelRect.Angle;

    public float WheelAlpha => WheelRect.Owner.GetComponent<UiGroup>()!.Alpha;

    /// <summary>Holds the bus at a forward speed for the next physics step.</summary>
    public void SetSpeed(float metresPerSecond) => Bus!.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, metresPerSecond);

    private static readonly FieldInfo AngleField = typeof(Setir).GetField("wheelAngle", BindingFlags.Instance | BindingFlags.NonPublic)!;
}
