namespace RoriVevu.Game.platform.analytics;

/// <summary>Hears the player's answer to the iPhone's tracking question; one callback per outcome.</summary>
public interface ITrackingAuthorizationListener
{
    /// <summary>The player has not answered yet.</summary>
    void OnTrackingNotDetermined();

    /// <summary>Tracking is restricted on this device.</summary>
    void OnTrackingRestricted();

    /// <summary>The player refused tracking.</summary>
    void OnTrackingDenied();

    /// <summary>The player allowed tracking.</summary>
    void OnTrackingAuthorized();
}
