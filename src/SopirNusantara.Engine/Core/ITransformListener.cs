namespace SopirNusantara.Engine.Core;

/// <summary>Told when an object's world placement may have changed: its own move, a parent's, or what it shows.</summary>
internal interface ITransformListener
{
    void OnTransformChanged();
}
