/*
 * Plays one app-open ad that the client's LoadAppOpenAd hands over already loaded, stamped with
 * the host's UTC time. Show first tests the used, destroyed and age state, then asks the client to
 * put the ad on the overlay. Each outcome comes back as an event raised through the host's
 * RaiseOnWorker, so handlers must not assume the main thread.
 */
namespace RoriVevu.Game.platform.admob;

/// <summary>A loaded, simulated AdMob app-open ad; it can be shown once and expires four hours after loading.</summary>
public sealed class SimulatedAdmobAppOpenAd : IAdmobAppOpenAd
{
    /// <summary>How long a loaded app-open ad may be shown.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(4);

    private readonly SimulatedAdmobClient _client;
    private readonly string _unit;
    private readonly DateTime _loadedUtc;
    private bool _used;
    private bool _destroyed;

    internal SimulatedAdmobAppOpenAd(SimulatedAdmobClient client, string unit, DateTime loadedUtc)
    {
        _client = client;
        _unit = unit;
        _loadedUtc = loadedUtc;
    }

    /// <inheritdoc />
    public event Action? OnAdDidDismissFullScreenContent;

    /// <inheritdoc />
    public event Action<AdError?>? OnAdFailedToPresentFullScreenContent;

    /// <inheritdoc />
    public event Action? OnAdDidPresentFullScreenContent;

    /// <inheritdoc />
    public event Action? OnAdDidRecordImpression;

    /// <inheritdoc />
    public event Action<AdValue>? OnPaidEvent;

    /// <inheritdoc />
    public void Show()
    {
        SimulatedAdNetworks host = _client.Host;
        host.MainThreadOnly("AdMob", "show of app-open ad");
        // The age test includes the limit: an ad loaded at 08:00 is refused from 12:00 exactly. A
        // used or destroyed ad gets the first message even if it has expired too.
        string? refusal = _used || _destroyed ? "The ad has already been shown."
            : host.UtcNow - _loadedUtc >= Lifetime ? "The ad has expired."
            : null;
        if (refusal != null)
        {
            host.RaiseOnWorker(() => OnAdFailedToPresentFullScreenContent?.Invoke(new AdError(0, refusal)));
            return;
        }
        bool shown = _client.Present("App-open ad", _unit, false, host.settings.AppOpenSeconds,
            () => host.RaiseOnWorker(() =>
            {
                // One worker call raises all three, which fixes their order.
                OnAdDidPresentFullScreenContent?.Invoke();
                OnAdDidRecordImpression?.Invoke();
                OnPaidEvent?.Invoke(new AdValue(4000, "USD"));
            }),
            null,
            _ => host.RaiseOnWorker(() => OnAdDidDismissFullScreenContent?.Invoke()));
        // Only a successful present uses the ad up. After a refusal by a busy overlay, a later
        // Show can still succeed until the ad expires or is destroyed.
        if (shown) _used = true;
        else host.RaiseOnWorker(() => OnAdFailedToPresentFullScreenContent?.Invoke(new AdError(0, "Another ad is already showing.")));
    }

    /// <inheritdoc />
    public void Destroy() => _destroyed = true;
}
