using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving;

/// <summary>Fires its one-shot spray effect again every few game seconds (the effect switches itself off).</summary>
public class SprayCannon : Script
{
    /// <summary>The effect node, carrying a one-shot effect script.</summary>
    public SceneNode? effect;

    /// <summary>Game seconds between two bursts.</summary>
    public float every = 3f;

    /// <inheritdoc />
    protected override void Start() => InvokeRepeating(Fire, 0.5f, every);

    private void Fire() => effect?.SetActive(true);
}
