using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>Reveals three stars on a status canvas the first time it is shown, then swaps the status for "complete".</summary>
public class statuscanvas : Script
{
    /// <summary>First star.</summary>
    public SceneNode? star1;

    /// <summary>Second star.</summary>
    public SceneNode? star2;

    /// <summary>Third star.</summary>
    public SceneNode? star3;

    /// <summary>Hidden at the end.</summary>
    public SceneNode? status;

    /// <summary>Shown at the end.</summary>
    public SceneNode? complete;

    /// <inheritdoc />
    protected override void Start() => StartRoutine(Reveal());

    private IEnumerator<Wait?> Reveal()
    {
        yield return Wait.Seconds(0.15f);
        star1?.SetActive(true);
        yield return Wait.Seconds(0.25f);
        star2?.SetActive(true);
        yield return Wait.Seconds(0.35f);
        star3?.SetActive(true);
        yield return Wait.Seconds(1f);
        complete?.SetActive(true);
        status?.SetActive(false);
    }
}
