namespace RoriVevu.Engine.Services;

/// <summary>Opens a web address outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address already checked to be http or https.</summary>
    void Open(Uri address);
}
