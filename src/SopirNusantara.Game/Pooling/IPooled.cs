namespace SopirNusantara.Game.Pooling;

/// <summary>A component of a pooled object that wants to know when its object leaves and returns to its pool.</summary>
public interface IPooled
{
    /// <summary>After the object has been taken from its pool, placed and activated.</summary>
    void OnSpawn();

    /// <summary>When the object is being put back, before it is deactivated.</summary>
    void OnRecycle();
}
