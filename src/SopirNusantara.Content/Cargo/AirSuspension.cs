using SopirNusantara.Engine;

namespace SopirNusantara.Content.Cargo;

/// <summary>
/// Levels a bus's suspension to its load, as coach air springs do: when the body's mass changes (goods loaded),
/// every wheel's spring and damper are retuned so the bus sits and rebounds as it did empty. Without it a bus
/// loaded to twice its weight bottoms out and bounces itself over. Refers to the bus's body and wheels.
/// </summary>
public sealed class AirSuspension : Component
{
    private RigidBody? _body;
    private VehicleDynamics? _dynamics;
    private float _mass;
    private float _designMass;
    private float[] _spring = [];
    private float[] _damper = [];

    /// <summary>Start step: the empty bus's mass and its wheels' tuning.</summary>
    protected override void OnStart()
    {
        _body = Owner.GetComponent<RigidBody>();
        _dynamics = Owner.GetComponent<VehicleDynamics>();
        if (_body == null || _dynamics == null) return;
        _mass = _designMass = _body.Mass;
        IReadOnlyList<RoadWheel> wheels = _dynamics.Wheels;
        _spring = new float[wheels.Count];
        _damper = new float[wheels.Count];
        for (int i = 0; i < wheels.Count; i++) (_spring[i], _damper[i]) = (wheels[i].Spring, wheels[i].Damper);
    }

    /// <summary>Frame step: retunes once whenever the mass has changed.</summary>
    protected override void OnFrame()
    {
        if (_body == null || _dynamics == null || _body.Mass == _mass || _spring.Length == 0) return;
        _mass = _body.Mass;
        float ratio = _mass / _designMass;
        IReadOnlyList<RoadWheel> wheels = _dynamics.Wheels;
        // The same sag needs a spring in proportion to the load; the same damping ratio a damper in its square root.
        for (int i = 0; i < wheels.Count && i < _spring.Length; i++)
        {
            wheels[i].Spring = _spring[i] * ratio;
            wheels[i].Damper = _damper[i] * MathF.Sqrt(ratio);
        }
    }
}
