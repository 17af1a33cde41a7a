using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.parking;

/// <summary>The first parking level's hints: driving first, then the camera, seven seconds each.</summary>
public class Tutorial : Script
{
    /// <summary>Seconds each hint shows.</summary>
    public const float HintTime = 7f;

    public SceneNode? TutorialPanel;
    public SceneNode? CameraTutorialPanel;

    /// <inheritdoc />
    protected override void Start()
    {
        if (GameManager.Instance is not { CurrentLevel: 0 }) return;
        TutorialPanel?.SetActive(true);
        StartRoutine(Hints());
    }

    private IEnumerator<Wait?> Hints()
    {
        yield return Wait.Seconds(HintTime);
        TutorialPanel?.SetActive(false);
        CameraTutorialPanel?.SetActive(true);
        yield return Wait.Seconds(HintTime);
        CameraTutorialPanel?.SetActive(false);
    }
}
