namespace RoriVevu.Game.platform.admob;

/// <summary>A simulated AdMob banner view: a strip on the banner canvas while loaded and shown.</summary>
public sealed class SimulatedAdmobBannerView : IAdmobBannerView
{
    private readonly SimulatedAdmobClient _client;
    private SimulatedBannerStrip? _strip;
    // Like the real network's banner view: it appears by itself once loaded, unless the game hid it.
    private bool _shown = true;
    private int _loadGeneration;

    internal SimulatedAdmobBannerView(SimulatedAdmobClient client, string adUnitId, AdSize size, AdPosition position)
    {
        _client = client;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    /// <summary>The ad unit.</summary>
    public string AdUnitId { get; }

    /// <summary>The size in dp.</summary>
    public AdSize Size { get; }

    /// <summary>Where the view sits.</summary>
    public AdPosition Position { get; }

    /// <summary>Whether the view is on screen.</summary>
    public bool IsVisible => _strip?.IsVisible ?? false;

    /// <summary>Whether the view was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <inheritdoc />
    public event Action? OnBannerAdLoaded;

    /// <inheritdoc />
    public event Action<AdError?>? OnBannerAdLoadFailed;

    /// <inheritdoc />
    public event Action? OnAdClosed;

    /// <inheritdoc />
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        int generation = ++_loadGeneration;
        string format = Size.Height > 100 ? "bannerRect" : "banner";
        _client.Load(format, AdUnitId, error =>
        {
            if (IsDestroyed || generation != _loadGeneration) return;
            if (error == null)
            {
                _strip ??= _client.Host.Screen.CreateBanner("AdMob", AdUnitId, Size, Position, SimulatedAdmobClient.Accent);
                // A loaded banner appears only once the game has asked to show it.
                if (_shown) _strip.Show();
                _client.Host.RaiseOnWorker(() => OnBannerAdLoaded?.Invoke());
            }
            else
            {
                _client.Host.RaiseOnWorker(() => OnBannerAdLoadFailed?.Invoke(error));
            }
        });
    }

    /// <inheritdoc />
    public void Show()
    {
        _client.Host.MainThreadOnly("AdMob", "banner show");
        _shown = true;
        _strip?.Show();
    }

    /// <inheritdoc />
    public void Hide()
    {
        _client.Host.MainThreadOnly("AdMob", "banner hide");
        _shown = false;
        _strip?.Hide();
    }

    /// <summary>The player comes back from the page a click on the banner opened (the simulation opens none by itself).</summary>
    public void ReturnFromClick()
    {
        if (!IsDestroyed) _client.Host.RaiseOnWorker(() => OnAdClosed?.Invoke());
    }

    /// <inheritdoc />
    public void Destroy()
    {
        _client.Host.MainThreadOnly("AdMob", "banner destroy");
        IsDestroyed = true;
        _strip?.Destroy();
        _strip = null;
        OnBannerAdLoaded = null;
        OnBannerAdLoadFailed = null;
        OnAdClosed = null;
    }
}
