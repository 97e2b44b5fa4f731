using System.Globalization;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// Adds the script action "telemetry", which writes one log line of the bus's speed, simulated gear and engine
/// speed, so a scripted drive leaves a record to check. Refers to the bus; owns nothing.
/// </summary>
public sealed class DriveTelemetry : Component
{
    /// <summary>Creation step: the script action is this scene's.</summary>
    protected override void OnCreate() => Engine.ScriptVerbs["telemetry"] = _ => Write();

    /// <summary>Removal: the action goes with the scene.</summary>
    protected override void OnRemoved() => Engine.ScriptVerbs.Remove("telemetry");

    public void Write()
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        VehicleManager? sound = bus?.GetComponent<VehicleManager>();
        VehicleDynamics? dyn = bus?.GetComponent<VehicleDynamics>();
        if (sound == null || dyn == null)
        {
            Log.Warning("telemetry: there is no bus to report on");
            return;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"telemetry t={Time.Elapsed:F1} kmh={dyn.Speed * 3.6f:F1} gear={sound.simulatedGear} rpm={sound.simulatedEngineRpm:F0} throttle={dyn.ThrottleInput:F2}"));
    }
}
