using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.frontend;

/// <summary>A picture carousel that pages through player pictures without keeping the choice.</summary>
#pragma warning disable CS8981 // the game knows this script by its lower-case name
public class userscript : Script
{
    /// <summary>The pictures in order.</summary>
    public List<SceneNode> playerImages = new();

    /// <summary>The picture shown.</summary>
    public int count;

    /// <inheritdoc />
    protected override void Start() => count = 0;

    /// <summary>The next picture; stays on the last.</summary>
    public void next()
    {
        if (playerImages.Count == 0) return;
        HideAll();
        if (count >= playerImages.Count - 1) count = playerImages.Count - 1;
        else count++;
        playerImages[count].SetActive(true);
    }

    /// <summary>The previous picture; stays on the first.</summary>
    public void previous()
    {
        if (playerImages.Count == 0) return;
        HideAll();
        if (count <= 1) count = 0;
        else count--;
        playerImages[count].SetActive(true);
    }

    private void HideAll()
    {
        foreach (SceneNode p in playerImages) p.SetActive(false);
    }
}
#pragma warning restore CS8981
