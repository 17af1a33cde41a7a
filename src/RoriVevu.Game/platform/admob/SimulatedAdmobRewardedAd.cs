/*
 * Runs a rewarded ad through repeatable rounds of LoadAd, IsLoaded and Show, with the client's
 * LoadFullScreen setting _loaded and Show clearing it. The load events are passed as functions
 * read when the outcome is raised, so handlers attached after LoadAd still hear it. All events
 * arrive on a worker.
 */
namespace RoriVevu.Game.platform.admob;

/// <summary>A simulated AdMob rewarded ad: pays when watched to the end, nothing when skipped.</summary>
public sealed class SimulatedAdmobRewardedAd : IAdmobRewardedAd
{
    private readonly SimulatedAdmobClient _client;
    private readonly string _unit;
    private bool _loaded;
    private bool _destroyed;

    internal SimulatedAdmobRewardedAd(SimulatedAdmobClient client, string unit)
    {
        _client = client;
        _unit = unit;
    }

    /// <inheritdoc />
    public event Action? OnAdLoaded;

    /// <inheritdoc />
    public event Action<AdError?>? OnAdFailedToLoad;

    /// <inheritdoc />
    public event Action<AdError?>? OnAdFailedToShow;

    /// <inheritdoc />
    public event Action? OnAdClosed;

    /// <inheritdoc />
    public event Action<AdmobReward>? OnUserEarnedReward;

    /// <inheritdoc />
    public void LoadAd(AdRequest request) =>
        _client.LoadFullScreen("rewarded", _unit, () => _destroyed, loaded => _loaded = loaded, () => OnAdLoaded, () => OnAdFailedToLoad);

    /// <inheritdoc />
    public bool IsLoaded() => _loaded && !_destroyed;

    /// <inheritdoc />
    public void Show()
    {
        if (!IsLoaded()) return;
        _loaded = false;
        SimulatedAdNetworks host = _client.Host;
        // The reward depends on the finished callback and OnAdClosed on the closed one, so closing
        // alone does not mean a reward was earned.
        bool shown = _client.Present("Rewarded video", _unit, true, host.settings.RewardedSeconds, null,
            () => host.RaiseOnWorker(() => OnUserEarnedReward?.Invoke(new AdmobReward("reward", 1))),
            _ => host.RaiseOnWorker(() => OnAdClosed?.Invoke()));
        // The ad is already spent here, so a new LoadAd must come before another try.
        if (!shown) host.RaiseOnWorker(() => OnAdFailedToShow?.Invoke(new AdError(0, "Another ad is already showing.")));
    }

    /// <inheritdoc />
    public void Destroy()
    {
        // Never reset: a load still pending ends without an event, and IsLoaded stays false for
        // good.
        _destroyed = true;
        _loaded = false;
    }
}
