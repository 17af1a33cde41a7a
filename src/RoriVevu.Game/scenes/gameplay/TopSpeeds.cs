using System.Collections.Concurrent;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes.gameplay;

/// <summary>Each level's top speed, read from the level files once.</summary>
public static class TopSpeeds
{
    private static readonly ConcurrentDictionary<(string, int, int), int> Cache = new();

    /// <summary>The top speed of a level in km/h (200 when its file cannot be read).</summary>
    public static int Get(string contentRoot, int mode, int number) => Cache.GetOrAdd((contentRoot, mode, number), static k =>
    {
        try
        {
            return TrackLoader.LoadFile(TrackLoader.PathOf(k.Item1, k.Item2, k.Item3), k.Item2, k.Item3).TopSpeed;
        }
        catch (TrackFormatException)
        {
            return 200;
        }
    });
}
