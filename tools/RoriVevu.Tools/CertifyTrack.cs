using RoriVevu.Game;
using RoriVevu.Game.content;
using RoriVevu.Game.editor;

namespace RoriVevu.Tools;

/// <summary>Certifies one track file with both drivers: 0 certified, 1 not, 2 when the file cannot be used.</summary>
public static class CertifyTrack
{
    /// <summary>Reads the file, drives it and prints each driver's verdict.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: RoriVevu.Tools certify-track FILE");
            return 2;
        }
        TrackFileContent content;
        try
        {
            content = TrackFile.Load(args[0]);
        }
        catch (ContentFileException e)
        {
            output.WriteLine($"invalid track: {e.Message}");
            return 2;
        }
        output.WriteLine($"track: {content.Track.Name} ({content.Track.Segments.Count} pieces)");
        using TrackCertifier certifier = TrackCertifier.For(content.Track, GameOptions.DefaultContentRoot());
        Certification c = certifier.Run();
        output.WriteLine(c.TestLine);
        output.WriteLine(c.HumanLine);
        output.WriteLine(c.Summary);
        return c.Shareable ? 0 : 1;
    }
}
