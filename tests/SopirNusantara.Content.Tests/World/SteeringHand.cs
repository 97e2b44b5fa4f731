using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// The autopilot's steering hand, one per steering mode, reaching the steering the way that mode's player does:
/// the A and D keys for the buttons, a pointer dragged round the on-screen wheel's rim for the wheel, the device's
/// lean (the accelerometer) for tilt. Each frame it is told the steering wanted (−1..+1) and what the bus's
/// steering is now, and moves as a hand would, at a hand's pace.
/// </summary>
public abstract class SteeringHand
{
    protected SteeringHand(GameEngine engine) => Engine = engine;

    protected GameEngine Engine { get; }

    /// <summary>The mode's name, for a failure's message.</summary>
    public abstract string Mode { get; }

    /// <summary>Moves towards the steering wanted, the bus's steering being now.</summary>
    public abstract void Steer(float want, float now);

    /// <summary>Takes the hand off: the steering comes back by itself as the mode lets it.</summary>
    public abstract void LetGo();

    /// <summary>The hand for the stored steering mode ("Tombol", "Tilt", the wheel for "Kiri", "Kanan" and no value).</summary>
    public static SteeringHand For(GameEngine engine) => engine.Settings.GetText(SettingKeys.Setir) switch
    {
        SettingValues.SetirTombol => new Keys(engine),
        SettingValues.SetirTilt => new Tilt(engine),
        _ => new Wheel(engine),
    };

    /// <summary>A and D: they lean the steering over gradually and it comes back when both are up.</summary>
    private sealed class Keys(GameEngine engine) : SteeringHand(engine)
    {
        public override string Mode => "keys";

        public override void Steer(float want, float now)
        {
            // Press towards what is wanted, let go near it.
            bool right = want > now + 0.02f && want > -0.02f;
            bool left = want < now - 0.02f && want < 0.02f;
            // Near the wanted lean, hold the key while the steering has not yet leaned as far, so it does not sag back.
            if (!right && !left && MathF.Abs(want) > 0.05f && MathF.Abs(now) < MathF.Abs(want))
            {
                right = want > 0f;
                left = want < 0f;
            }
            Engine.Input.SetKey(Key.D, right);
            Engine.Input.SetKey(Key.A, left);
        }

        public override void LetGo()
        {
            Engine.Input.SetKey(Key.D, false);
            Engine.Input.SetKey(Key.A, false);
        }
    }

    /// <summary>The device held like a wheel and leaned: 90° to a side is full lock; a wrist leans it over in a quarter second.</summary>
    private sealed class Tilt(GameEngine engine) : SteeringHand(engine)
    {
        private const float LeanPerSecond = 4f;
        private float _lean;

        public override string Mode => "tilt";

        public override void Steer(float want, float now)
        {
            float step = LeanPerSecond * Engine.Time.Delta;
            _lean = Math.Clamp(want, _lean - step, _lean + step);
            float angle = _lean * 90f * GameMath.Deg2Rad;
            Engine.Input.Acceleration = new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f);
        }

        // Held upright again.
        public override void LetGo() => Steer(0f, 0f);
    }

    /// <summary>
    /// The mouse pressed on the wheel's rim and dragged round it, hand over hand: it watches the wheel and moves by
    /// what is still to turn, at most a brisk hand's pace a frame. The wheel counts the angle the pointer sweeps
    /// round its centre; 500° is full lock.
    /// </summary>
    private sealed class Wheel(GameEngine engine) : SteeringHand(engine)
    {
        private const float DegreesPerSecond = 600f;
        private Setir? _wheel;
        private UiRect? _rect;
        private float _handAt;
        private bool _holding;

        public override string Mode => "wheel";

        public override void Steer(float want, float now)
        {
            if (_wheel == null)
            {
                SceneObject picture = Engine.FindWithTag(Tags.Setir) ?? throw new InvalidOperationException("no steering wheel on screen");
                _rect = picture.GetComponent<UiRect>()!;
                _wheel = Engine.FindFirst<Setir>()!;
            }
            Vector2 pivot = _rect!.ScreenPosition;
            // Pointers have y down from the top; the layout has it up from the bottom.
            var centre = new Vector2(pivot.X, Engine.Screen.Height - pivot.Y);
            float radius = _rect.Layout.Rect.Width * 0.35f;
            if (!_holding)
            {
                // Take hold where the rim stands now: a press lands on the picture before any drag.
                _handAt = _wheel.GetInput() * _wheel.maxAngle;
                Engine.Input.SetPointer(0, OnRim(centre, radius, _handAt), true);
                _holding = true;
                return;
            }
            float toTurn = (want - _wheel.GetInput()) * _wheel.maxAngle;
            float most = DegreesPerSecond * Engine.Time.Delta;
            _handAt += Math.Clamp(toTurn, -most, most);
            Engine.Input.SetPointer(0, OnRim(centre, radius, _handAt), true);
        }

        public override void LetGo()
        {
            if (!_holding) return;
            _holding = false;
            Engine.Input.SetPointer(0, Engine.Input.Mouse.Position, false);
        }

        // Where a finger on the rim is when it has gone round by degrees, clockwise from the top.
        private static Vector2 OnRim(Vector2 centre, float radius, float degrees) =>
            centre + new Vector2(MathF.Sin(degrees * GameMath.Deg2Rad), -MathF.Cos(degrees * GameMath.Deg2Rad)) * radius;
    }
}
