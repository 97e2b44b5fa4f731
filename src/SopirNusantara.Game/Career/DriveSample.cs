namespace SopirNusantara.Game.Career;

/// <summary>
/// What the driving score looks at in one frame: the bus's speed along its heading and its sideways acceleration
/// (m/s, m/s²), the posted limit where it is (km/h, 0 where none is known), whether the door stands open and whether
/// people are still walking to it to board, the hard
/// knocks so far and how many of them were severe, and where the bus is: the place's name, the map point, the road
/// it is on (a number that changes only where the bus leaves one road for another at a junction, −1 off the roads),
/// its heading (degrees, 0 along +Z, 90 along +X) and the indicator set (−1
/// left, +1 right, 0 none).
/// </summary>
public readonly record struct DriveSample(float Speed, float SideAcceleration, float LimitKmh, bool DoorOpen, int Hits, int SevereHits, float X, float Z, string Place,
    int Road = -1, float Heading = 0f, int Indicator = 0, bool Boarding = false);
