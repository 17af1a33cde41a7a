using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.frontend;

/// <summary>
/// Starts the splash's menu music once it is made, so the first frame does not wait for it to be synthesised beside
/// the window opening. On a fixed step (or when nothing is making it) the second frame waits for it, so such a run
/// sounds the same every time.
/// </summary>
public class MusicAfterFirstFrame : Script
{
    /// <summary>The source that plays the music once it is made.</summary>
    public AudioSource? music;

    /// <summary>Wait for the music on the second frame instead of starting it whenever it is ready.</summary>
    public bool waitOnSecondFrame;

    private int _frames;

    /// <inheritdoc />
    protected override void Update()
    {
        if (++_frames < 2 || music == null) return;
        if (!waitOnSecondFrame && audio.Sounds.MenuLoopStarted && !audio.Sounds.MenuLoopReady) return;
        music.Clip = audio.Sounds.MenuLoop();
        music.Play();
        Enabled = false;
    }
}
