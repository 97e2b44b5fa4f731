namespace SopirNusantara.Game.Settings;

/// <summary>Everything the player does with a key or a pad button during a drive, in the controls panel's order.</summary>
public enum DrivingAction
{
    Throttle, Brake, SteerLeft, SteerRight, Handbrake, Camera, MainLights, HighBeam, IndicatorLeft, IndicatorRight,
    Hazard, Strobe, Wiper, Hatch, Horn, Telolet, Map, Hide, LookLeft, LookRight, BackOnRoad, GearSelect,
}
