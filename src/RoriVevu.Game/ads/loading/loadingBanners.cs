using RoriVevu.Engine.Scripting;
using Tarvo;

namespace RoriVevu.Game.ads.loading;

/// <summary>Shows both banners when its scene starts.</summary>
public class loadingBanners : Script
{
    /// <inheritdoc />
    protected override void Start()
    {
        AdManager? ads = AdManager.Instance;
        if (ads == null) return;
        ads.ShowBanner();
        ads.ShowAdmobBannerRectangle();
    }
}
