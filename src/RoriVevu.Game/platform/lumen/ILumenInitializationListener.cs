namespace RoriVevu.Game.platform.lumen;

/// <summary>Hears how the Lumen Ads start-up ended.</summary>
public interface ILumenInitializationListener
{
    /// <summary>The client is ready.</summary>
    void OnInitializationComplete();

    /// <summary>The client could not start.</summary>
    void OnInitializationFailed(LumenInitializationError error, string message);
}
