namespace SopirNusantara.Game.World;

/// <summary>
/// What sort of road an edge is, for its speed limit, its signs and its traffic: the toll road (two lanes each way,
/// 100 km/h), a national road between towns (60 to 80), a town street (40) or a hill pass (40, with warnings).
/// </summary>
public enum RoadClass
{
    National,
    Toll,
    Street,
    Pass,
}
