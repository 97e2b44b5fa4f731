namespace SopirNusantara.Game.Pooling;

/// <summary>
/// A component that its pool switches off while its object waits there (a traffic car's path state and driver);
/// whoever spawns the object sets it up and switches it on again. Keeping it on the object instead of adding and
/// removing it at every spawn makes no garbage while driving.
/// </summary>
public interface IOffWhilePooled;
