namespace SopirNusantara.Game.Career;

/// <summary>
/// What the driving score looks at in one frame: the bus's speed along its heading and its sideways acceleration
/// (m/s, m/s²), the posted limit where it is (km/h, 0 where none is known), whether the door stands open, the hard
/// knocks so far and how many of them were severe, and where the bus is.
/// </summary>
public readonly record struct DriveSample(float Speed, float SideAcceleration, float LimitKmh, bool DoorOpen, int Hits, int SevereHits, float X, float Z, string Place);
