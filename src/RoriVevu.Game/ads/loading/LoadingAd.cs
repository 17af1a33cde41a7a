using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using Tarvo;

namespace RoriVevu.Game.ads.loading;

/// <summary>A short loading screen with both banners that ends with an interstitial four seconds later.</summary>
public class LoadingAd : Script
{
    /// <summary>The loading bar.</summary>
    public UiImage? loadingBar;

    /// <summary>The percentage text.</summary>
    public UiText? Loadingpercent;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        StartRoutine(LoadBar(4f, false));
        StartRoutine(LoadingProgress(4f));
        // A scene started on its own (no start scene before it) has no ad manager: the loading screen still runs.
        AdManager? ads = AdManager.Instance;
        ads?.ShowAdmobBannerRectangle();
        ads?.ShowBanner();
        ads?.RequestInterstitial();
    }

    private IEnumerator<Wait?> LoadBar(float maxLoadingTime, bool disableLoading)
    {
        float loadingtime = 0f;
        while (loadingtime < maxLoadingTime)
        {
            loadingtime += Time.DeltaTime;
            float fill = Math.Clamp(loadingtime / maxLoadingTime, 0f, 1f);
            if (loadingBar != null)
            {
                loadingBar.FillAmount = fill;
                fill = loadingBar.FillAmount;
            }
            if (Loadingpercent != null) Loadingpercent.Text = (int)(fill * 100f) + "%";
            yield return Wait.EndOfFrame;
        }
    }

    private IEnumerator<Wait?> LoadingProgress(float maxLoadingTime)
    {
        yield return Wait.Seconds(maxLoadingTime);
        AdManager? ads = AdManager.Instance;
        ads?.ExecuteSequence_Interstitial(0);
        ads?.HideAdmobBannerRectangle();
        Node.SetActive(false);
    }
}
