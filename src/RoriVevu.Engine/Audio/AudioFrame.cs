using System.Numerics;

namespace RoriVevu.Engine.Audio;

/// <summary>One playing source as the mixer hears it: what it plays and how loud, from where, at what speed.</summary>
public readonly record struct SourceState(AudioSource Source, AudioClip Clip, int HeardCount, bool Loop, AudioBus Bus, float Pitch, float Gain, float Pan);

/// <summary>
/// What is to be heard at one moment, taken from the <see cref="AudioSystem"/> on the main thread: a mixer can go on
/// mixing from it on another thread while the game works on its next frame.
/// </summary>
public sealed class AudioFrame
{
    /// <summary>Nothing may be heard: paused, under an ad or out of focus.</summary>
    public bool Held { get; init; }

    /// <summary>Master volume.</summary>
    public float Volume { get; init; }

    /// <summary>Volumes of the music, effects and interface buses.</summary>
    public float Music { get; init; }

    /// <summary>Volume of the effects bus.</summary>
    public float Effects { get; init; }

    /// <summary>Volume of the interface bus.</summary>
    public float Interface { get; init; }

    /// <summary>How far the music is ducked under the effects, 0..1 (1 = not at all).</summary>
    public float MusicDuck { get; init; } = 1f;

    /// <summary>Where the listener stands; null when there is none.</summary>
    public Vector3? Listener { get; init; }

    /// <summary>The listener's right hand.</summary>
    public Vector3 ListenerRight { get; init; } = Vector3.UnitX;

    /// <summary>The sources that play.</summary>
    public List<SourceState> Sources { get; } = new();

    /// <summary>The one-shots started since the frame before; the mixer takes them.</summary>
    public List<OneShotRequest> OneShots { get; } = new();

    /// <summary>The volume of a bus, with the music's duck.</summary>
    public float BusVolume(AudioBus bus) => bus switch
    {
        AudioBus.Music => Music * MusicDuck,
        AudioBus.Interface => Interface,
        _ => Effects,
    };

    /// <summary>The gain and balance of a one-shot, heard from the listener's place now.</summary>
    public (float Gain, float Pan) Place(in OneShotRequest r)
    {
        float g = Volume * r.Volume * BusVolume(r.Bus);
        if (r.Position is not { } at || Listener is not { } ear) return (g, 0f);
        Vector3 d = at - ear;
        float len = d.Length();
        float pan = len < 1e-3f ? 0f : Math.Clamp(Vector3.Dot(d / len, ListenerRight), -1f, 1f);
        return (g * AudioSystem.Attenuation(len, r.MinDistance, r.MaxDistance), pan);
    }

    /// <summary>One playing source, for a trace: its node, clip, gain and pitch.</summary>
    public readonly record struct SourceLine(string Node, string Clip, float Gain, float Pitch, AudioBus Bus);

    /// <summary>What plays now and how loud, without taking the queued one-shots.</summary>
    public static IEnumerable<SourceLine> Describe(AudioSystem audio)
    {
        List<OneShotRequest> keep = new(audio.PendingOneShots);
        AudioFrame f = audio.Capture();
        audio.PendingOneShots.AddRange(keep);
        foreach (SourceState s in f.Sources) yield return new SourceLine(s.Source.Node?.Name ?? "?", s.Clip.Name, s.Gain, s.Pitch, s.Bus);
    }
}
