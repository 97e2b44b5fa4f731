using SopirNusantara.Engine;

namespace SopirNusantara.Game.Ads;

/// <summary>Marks the gameplay scene as one that carries adverts; the banner stays up by itself.</summary>
public sealed class IklanPlay : Component
{
}
