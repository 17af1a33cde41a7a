/*
 * Wraps a single banner view and keeps its loaded and showing flags in step with the network's
 * events. SetupBanner must come before RequestNewBanner, which replaces the view, subscribes to it
 * and starts the load. Events are passed to the main thread, where OnLoaded and OnFailed update
 * the flags and tell the adapter, which tries the next floor after a failure. ReleaseView undoes
 * the subscriptions and drops the view.
 */
using RoriVevu.Game.platform;
using RoriVevu.Game.platform.admob;

namespace Tarvo;

/// <summary>One AdMob banner unit (simple or rectangle): loads a banner view, reports to the adapter, shows and hides it.</summary>
public class AdmobBanner : AdmobAdObject
{
#pragma warning disable CS1591 // the unit's state
    public IAdmobBannerView? bannerView;
    public string bannerAdID = "";
    public string bannerName = "";
    public bool isBannerLoaded;
    public bool isBannerShowing;
    public int bannerPosition;
    public BannerType bannerType;
    public AdPosition adpos = AdPosition.Top;
#pragma warning restore CS1591

    /// <summary>
    /// Kept in fields because ReleaseView must unsubscribe the same delegate instances that were
    /// added.
    /// </summary>
    private Action? _loaded;
    private Action<AdError?>? _failed;
    private Action? _closed;

    /// <summary>Stores the unit, its name, the position code (1 to 6) and the kind.</summary>
    public void SetupBanner(string adId, string name, int bannerPos, BannerType type)
    {
        bannerAdID = adId;
        bannerName = name;
        bannerPosition = bannerPos;
        bannerType = type;
    }

    /// <summary>Creates a new banner view at the stored position and loads it.</summary>
    public void RequestNewBanner()
    {
        // A code outside 1 to 6 keeps the previous position, which is Top until a valid code has
        // been used.
        adpos = bannerPosition switch
        {
            1 => AdPosition.Bottom,
            2 => AdPosition.Top,
            3 => AdPosition.BottomLeft,
            4 => AdPosition.BottomRight,
            5 => AdPosition.TopLeft,
            6 => AdPosition.TopRight,
            _ => adpos,
        };
        IAdmobClient? c = Client;
        // Without a client nothing changes: the old view stays, and the adapter gets no load
        // report.
        if (c == null) return;
        AdSize size = bannerType == BannerType.BannerRect ? AdSize.MediumRectangle : AdSize.Banner;
        // The previous view is released so that it leaves no strip behind and raises nothing more.
        ReleaseView();
        IAdmobBannerView view = c.CreateBannerView(bannerAdID, size, adpos);
        bannerView = view;
        // Each handler captures its own view, so a late event can be told apart from those of a
        // newer view.
        _failed = error => OnMainThread(c, () => OnFailed(view, error));
        _loaded = () => OnMainThread(c, () => OnLoaded(view));
        _closed = () => OnMainThread(c, () => OnClosed(view));
        // Subscribed before LoadAd so that an early result is not missed.
        view.OnBannerAdLoadFailed += _failed;
        view.OnBannerAdLoaded += _loaded;
        view.OnAdClosed += _closed;
        view.LoadAd(new AdRequest());
    }

    private void OnLoaded(IAdmobBannerView view)
    {
        // The action may have been queued before the view was replaced or released; such a stale
        // report must not alter the flags or the adapter's waterfall.
        if (view != bannerView) return;
        Log("ADMOB " + bannerName + " Loaded");
        isBannerLoaded = true;
        admobHandler?.AfterBannerLoadCallback(this, true, bannerType);
    }

    private void OnFailed(IAdmobBannerView view, AdError? error)
    {
        if (view != bannerView) return;
        if (error != null) Log("ADMOB " + bannerName + " failed to load: " + error.GetMessage());
        // Cleared before the adapter is told, because its callback may start the next load at
        // once.
        isBannerLoaded = isBannerShowing = false;
        admobHandler?.AfterBannerLoadCallback(this, false, bannerType);
    }

    private void OnClosed(IAdmobBannerView view)
    {
        if (view != bannerView) return;
        Log("ADMOB " + bannerName + " Closed");
        isBannerLoaded = isBannerShowing = false;
    }

    /// <summary>Shows the view.</summary>
    public void ShowBanner()
    {
        // Only the view's existence is checked here; the adapter picks a banner whose
        // isBannerLoaded is set.
        if (bannerView == null) return;
        isBannerShowing = true;
        Log("ADMOB " + bannerName + " called for showing!");
        bannerView.Show();
    }

    /// <summary>Hides the view.</summary>
    public void HideBanner()
    {
        if (bannerView == null) return;
        // isBannerLoaded stays set, so a hidden banner can be shown again without a new load.
        isBannerShowing = false;
        bannerView.Hide();
        Log("ADMOB " + bannerName + " called for hiding!");
    }

    /// <summary>Releases the view.</summary>
    public void DestroyBannerAdObject()
    {
        if (bannerView == null) return;
        ReleaseView();
    }

    private void ReleaseView()
    {
        IAdmobBannerView? view = bannerView;
        if (view == null) return;
        // Handlers come off before Destroy so that nothing raised during it reaches them. Setting
        // bannerView to null then makes already queued actions fail their view check.
        view.OnBannerAdLoadFailed -= _failed;
        view.OnBannerAdLoaded -= _loaded;
        view.OnAdClosed -= _closed;
        isBannerLoaded = isBannerShowing = false;
        view.Destroy();
        bannerView = null;
    }
}
