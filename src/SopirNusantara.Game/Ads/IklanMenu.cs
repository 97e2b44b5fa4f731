using SopirNusantara.Engine;

namespace SopirNusantara.Game.Ads;

/// <summary>The menu's way to ask for the full-screen advert; a control or moment of the menu calls it. Owns nothing.</summary>
public sealed class IklanMenu : Component
{
    public void TampilIklan() => AdManager1.instance(Engine)?.showInterstitial();
}
