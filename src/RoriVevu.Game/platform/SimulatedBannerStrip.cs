using RoriVevu.Engine.Scenes;

namespace RoriVevu.Game.platform;

/// <summary>A simulated banner on screen: one node under the banner canvas, shown and hidden by activation.</summary>
public sealed class SimulatedBannerStrip
{
    private readonly SimulatedAdNetworks _host;

    internal SimulatedBannerStrip(SimulatedAdNetworks host, SceneNode node)
    {
        _host = host;
        Node = node;
    }

    /// <summary>The banner's node.</summary>
    public SceneNode Node { get; }

    /// <summary>Whether the banner is on screen.</summary>
    public bool IsVisible => !Node.IsDestroyed && Node.ActiveSelf;

    /// <summary>Puts the banner on screen.</summary>
    public void Show()
    {
        if (!Node.IsDestroyed) Node.SetActive(true);
    }

    /// <summary>Takes the banner off screen.</summary>
    public void Hide()
    {
        if (!Node.IsDestroyed) Node.SetActive(false);
    }

    /// <summary>Removes the banner for good.</summary>
    public void Destroy()
    {
        Hide();
        _host.DestroyNode(Node);
    }
}
