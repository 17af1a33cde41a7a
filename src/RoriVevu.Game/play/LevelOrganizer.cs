using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>One level of a mission: its start marks, reset marker, countdown images and whether opponents race it.
/// Runs the three-two-one-go countdown.</summary>
public class LevelOrganizer : Script
{
    /// <summary>Start mark (position and rotation) of the player's car.</summary>
    public SceneNode? playerPos;

    /// <summary>Start mark of the first opponent.</summary>
    public SceneNode? AiPos;

    /// <summary>Start mark of the second opponent.</summary>
    public SceneNode? AiPos2;

    /// <summary>Where the car is put back after a fall; checkpoints move this node.</summary>
    public SceneNode? resetPoint;

    /// <summary>Start marks of the opponents after the first two, in grid order.</summary>
    public List<SceneNode> MoreAiPos = new();

    /// <summary>Countdown image "3".</summary>
    public SceneNode? three;

    /// <summary>Countdown image "2".</summary>
    public SceneNode? two;

    /// <summary>Countdown image "1".</summary>
    public SceneNode? one;

    /// <summary>Countdown image "GO".</summary>
    public SceneNode? go;

    /// <summary>Holds the countdown images; hidden when the countdown ends.</summary>
    public SceneNode? startPanel;

    /// <summary>True when the level is raced against the two opponent cars.</summary>
    public bool NeedAICars;

    /// <summary>Starts the countdown on this level.</summary>
    public void startingLevelCounting() => StartRoutine(startLevelCounting());

    /// <summary>The short countdown of a restart: the player has just seen the level and wants to drive again.</summary>
    public void startingQuickCounting() => StartRoutine(startLevelCounting(QuickBeat));

    /// <summary>Seconds between the beats of a restart's countdown: three, two, one, go and the controls within 1.2 s.</summary>
    public const float QuickBeat = 0.3f;

    /// <summary>Three, two, one, go, in game time: sounds at 0.5, 1.5, 2.5 and 3.5 s, controls at 4.5 s.</summary>
    public IEnumerator<Wait?> startLevelCounting() => startLevelCounting(1f);

    private IEnumerator<Wait?> startLevelCounting(float beat)
    {
        // The first start waits half a beat for the level to show; a restart counts at once.
        if (beat >= 1f) yield return Wait.Seconds(0.5f);
        Show(three, "3Sound");
        yield return Wait.Seconds(beat);
        Show(two, "2Sound");
        yield return Wait.Seconds(beat);
        Show(one, "1Sound");
        yield return Wait.Seconds(beat);
        Show(go, "goSound");
        yield return Wait.Seconds(beat);
        // The images are not hidden one by one: they go with the panel.
        startPanel?.SetActive(false);
        LevelSession.Of(this)?.CountdownEnded();
        TimeController? timer = Node.GetComponent<TimeController>();
        if (timer != null) timer.checktimer = true;
    }

    private void Show(SceneNode? image, string soundNode)
    {
        image?.SetActive(true);
        Scenes.Find(soundNode)?.GetComponent<AudioSource>()?.Play();
    }
}
