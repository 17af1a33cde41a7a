/*
 * Adds all four tracking outcomes to one count, so a test can assert that none was reported
 * without asking which.
 */
using RoriVevu.Game.platform.analytics;


namespace RoriVevu.Game.Tests.platform;

/// <summary>Counts the tracking outcomes it hears.</summary>
internal sealed class CountingTrackingListener : ITrackingAuthorizationListener
{
    public int Calls { get; private set; }

    public void OnTrackingNotDetermined() => Calls++;

    public void OnTrackingRestricted() => Calls++;

    public void OnTrackingDenied() => Calls++;

    public void OnTrackingAuthorized() => Calls++;
}
