/*
 * Loads an interstitial through the client's LoadFullScreen and shows it through Present, with
 * _loaded linking the two steps. The object can be reused: after a show, another LoadAd makes it
 * ready again. Load results and closing are reported as events on a worker.
 */
namespace RoriVevu.Game.platform.admob;

/// <summary>A simulated AdMob interstitial.</summary>
public sealed class SimulatedAdmobInterstitial : IAdmobInterstitialAd
{
    private readonly SimulatedAdmobClient _client;
    private readonly string _unit;
    /// <summary>
    /// Set from each load's outcome, so a failed reload also clears an ad that was ready.
    /// </summary>
    private bool _loaded;
    private bool _destroyed;

    internal SimulatedAdmobInterstitial(SimulatedAdmobClient client, string unit)
    {
        _client = client;
        _unit = unit;
    }

    /// <inheritdoc />
    public event Action? OnAdLoaded;

    /// <inheritdoc />
    public event Action<AdError?>? OnAdFailedToLoad;

    /// <inheritdoc />
    public event Action? OnAdClosed;

    /// <inheritdoc />
    public void LoadAd(AdRequest request) =>
        _client.LoadFullScreen("interstitial", _unit, () => _destroyed, loaded => _loaded = loaded, () => OnAdLoaded, () => OnAdFailedToLoad);

    /// <inheritdoc />
    public bool IsLoaded() => _loaded && !_destroyed;

    /// <inheritdoc />
    public void Show()
    {
        if (!IsLoaded()) return;
        // Cleared before presenting, so a refused show spends the ad too.
        _loaded = false;
        bool shown = _client.Present("Interstitial", _unit, false, _client.Host.settings.InterstitialSeconds, null, null,
            _ => _client.Host.RaiseOnWorker(() => OnAdClosed?.Invoke()));
        // A refusal is only logged; OnAdClosed does not follow it.
        if (!shown) _client.Host.Log("Simulated AdMob: another ad is on screen; the interstitial is dropped.");
    }

    /// <inheritdoc />
    public void Destroy()
    {
        // An ad on screen finishes; only the loaded, unseen ad is released.
        _destroyed = true;
        _loaded = false;
    }
}
