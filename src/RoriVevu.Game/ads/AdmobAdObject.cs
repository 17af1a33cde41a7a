using RoriVevu.Engine.Scripting;
using RoriVevu.Game.platform.admob;

namespace Tarvo;

/// <summary>What the AdMob ad objects share: the client, the adapter they report to, and the hand-over of network events to the main thread.</summary>
public abstract class AdmobAdObject : Script
{
    /// <summary>The AdMob client; when not set, the adapter's.</summary>
    public IAdmobClient? client;

    /// <summary>The adapter the object reports to, found on the object's first frame.</summary>
    public AdmobHandler? admobHandler;

    /// <summary>The client in use.</summary>
    protected IAdmobClient? Client => client ?? admobHandler?.client;

    /// <inheritdoc />
    protected override void Start()
    {
        if (admobHandler == null) admobHandler = FindObjectOfType<AdmobHandler>();
    }

    /// <summary>
    /// Hands a network event to the main thread; the action runs in a later frame update and only while this object
    /// still exists. Called from whatever thread the client raised the event on.
    /// </summary>
    protected void OnMainThread(IAdmobClient c, Action action) => c.RunOnMainThread(() =>
    {
        if (!IsDestroyed) action();
    });

    /// <summary>Writes to the device log.</summary>
    protected void Log(string line) => Runtime?.Services.Log(line);
}
