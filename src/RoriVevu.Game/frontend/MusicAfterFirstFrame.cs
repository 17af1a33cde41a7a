using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.frontend;

/// <summary>
/// Starts the menu music on the splash's second frame: the music is synthesised beside the window opening, and the
/// first frame does not wait for it. Always the second frame, so a fixed-step run sounds the same every time.
/// </summary>
public class MusicAfterFirstFrame : Script
{
    /// <summary>The source that plays the music once it is made.</summary>
    public AudioSource? music;

    private int _frames;

    /// <inheritdoc />
    protected override void Update()
    {
        if (++_frames < 2 || music == null) return;
        music.Clip = audio.Sounds.MenuLoop();
        music.Play();
        Enabled = false;
    }
}
