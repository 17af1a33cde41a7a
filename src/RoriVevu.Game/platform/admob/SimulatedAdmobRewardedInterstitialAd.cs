/*
 * Shows one rewarded interstitial that the client creates only after a successful load, so it has
 * no loading state of its own. Show refuses a used or destroyed ad, otherwise presents it and
 * reports progress through events. The reward goes to the callback given to that Show call, not to
 * an event, and it too runs on a worker.
 */
namespace RoriVevu.Game.platform.admob;

/// <summary>A loaded, simulated AdMob rewarded interstitial; like the real one it can be shown only once.</summary>
public sealed class SimulatedAdmobRewardedInterstitialAd : IAdmobRewardedInterstitialAd
{
    private readonly SimulatedAdmobClient _client;
    private readonly string _unit;
    private bool _used;
    private bool _destroyed;

    internal SimulatedAdmobRewardedInterstitialAd(SimulatedAdmobClient client, string unit)
    {
        _client = client;
        _unit = unit;
    }

    /// <summary>How many times the game asked to show this ad.</summary>
    public int ShowCalls { get; private set; }

    /// <inheritdoc />
    public event Action<AdValue>? OnPaidEvent;

    /// <inheritdoc />
    public event Action? OnAdDidDismissFullScreenContent;

    /// <inheritdoc />
    public event Action? OnAdDidPresentFullScreenContent;

    /// <inheritdoc />
    public event Action<AdError?>? OnAdFailedToPresentFullScreenContent;

    /// <inheritdoc />
    public void Show(Action<AdmobReward> onUserEarnedReward)
    {
        // Counted before any test, so refused calls count as well: one successful show and one
        // repeat give 2.
        ShowCalls++;
        SimulatedAdNetworks host = _client.Host;
        if (_used || _destroyed)
        {
            // Present makes this check on the normal path; the early return never gets there.
            host.MainThreadOnly("AdMob", "show of rewarded interstitial");
            host.RaiseOnWorker(() => OnAdFailedToPresentFullScreenContent?.Invoke(new AdError(0, "The ad has already been shown.")));
            return;
        }
        bool shown = _client.Present("Rewarded interstitial", _unit, true, host.settings.RewardedSeconds,
            () => host.RaiseOnWorker(() =>
            {
                // Both are raised in one worker call, so the paid event always follows the
                // presented one.
                OnAdDidPresentFullScreenContent?.Invoke();
                OnPaidEvent?.Invoke(new AdValue(12000, "USD"));
            }),
            () => host.RaiseOnWorker(() => onUserEarnedReward(new AdmobReward("reward", 1))),
            _ => host.RaiseOnWorker(() => OnAdDidDismissFullScreenContent?.Invoke()));
        // Set only when the overlay accepted the ad, so a busy overlay leaves it available for
        // another Show.
        if (shown) _used = true;
        else host.RaiseOnWorker(() => OnAdFailedToPresentFullScreenContent?.Invoke(new AdError(0, "Another ad is already showing.")));
    }

    /// <inheritdoc />
    public void Destroy() => _destroyed = true;
}
