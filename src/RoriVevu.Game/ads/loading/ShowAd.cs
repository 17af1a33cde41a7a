using RoriVevu.Engine.Scripting;
using Tarvo;

namespace RoriVevu.Game.ads.loading;

/// <summary>Asks for an interstitial when its scene starts and shows it one second of game time later.</summary>
public class ShowAd : Script
{
    /// <inheritdoc />
    protected override void Start()
    {
        AdManager.Instance?.RequestInterstitial();
        Invoke(CallAd, 1f);
    }

    /// <summary>Shows an interstitial by sequence 0.</summary>
    public void CallAd() => AdManager.Instance?.ExecuteSequence_Interstitial(0);
}
