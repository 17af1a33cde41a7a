using System.Globalization;

namespace RoriVevu.Tools;

/// <summary>
/// Figures for how a run looks on screen: the brightness of a series of frames (how dark the darkest gets against
/// the run's median) and how far apart two pictures are.
/// </summary>
public static class ImageMeasures
{
    /// <summary>Mean brightness of a picture, 0 (black) to 1 (white), weighting the channels as the eye does.</summary>
    public static double Brightness(PngImage img)
    {
        double sum = 0;
        int count = img.Width * img.Height;
        byte[] p = img.Rgba;
        for (int i = 0; i < count; i++) sum += 0.2126 * p[i * 4] + 0.7152 * p[i * 4 + 1] + 0.0722 * p[i * 4 + 2];
        return sum / count / 255.0;
    }

    /// <summary>Root mean square difference of two pictures of one size over their red, green and blue, 0 to 1.</summary>
    public static double Rmse(PngImage a, PngImage b)
    {
        if (a.Width != b.Width || a.Height != b.Height) throw new InvalidDataException($"pictures of {a.Width}x{a.Height} and {b.Width}x{b.Height} cannot be compared");
        double sum = 0;
        byte[] pa = a.Rgba, pb = b.Rgba;
        int count = a.Width * a.Height;
        for (int i = 0; i < count; i++)
            for (int c = 0; c < 3; c++)
            {
                double d = (pa[i * 4 + c] - pb[i * 4 + c]) / 255.0;
                sum += d * d;
            }
        return Math.Sqrt(sum / (count * 3));
    }

    /// <summary>The darkest frame of a series against the series' median brightness (1 when every frame is alike).</summary>
    public static (double Darkest, double Median, double Ratio, int DarkestIndex) DarkestToMedian(IReadOnlyList<double> brightness)
    {
        if (brightness.Count == 0) throw new ArgumentException("no frames", nameof(brightness));
        double[] sorted = brightness.OrderBy(b => b).ToArray();
        int n = sorted.Length;
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        int darkest = 0;
        for (int i = 1; i < brightness.Count; i++)
            if (brightness[i] < brightness[darkest]) darkest = i;
        return (sorted[0], median, median > 0 ? sorted[0] / median : 0, darkest);
    }

    /// <summary>
    /// `light-series MIN FILE...`: the brightness of every frame of a run (files in the order given), the darkest
    /// against the median; fails when that falls below MIN.
    /// </summary>
    public static int LightSeries(string[] args, TextWriter output)
    {
        if (args.Length < 2 || !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double min))
        {
            Console.Error.WriteLine("usage: RoriVevu.Tools light-series MIN FILE...");
            return 2;
        }
        var values = new List<double>();
        foreach (string f in args.Skip(1)) values.Add(Brightness(PngImage.Load(f)));
        (double darkest, double median, double ratio, int at) = DarkestToMedian(values);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {values.Count}  median {median:0.000}  darkest {darkest:0.000} ({args[at + 1]})  ratio {ratio:0.000}{(ratio < min ? "  -- TOO DARK" : "")}"));
        return ratio < min ? 1 : 0;
    }

    /// <summary>`frame-distance MIN FILE...`: the RMSE of every pair of pictures; fails when a pair is closer than MIN.</summary>
    public static int FrameDistance(string[] args, TextWriter output)
    {
        if (args.Length < 3 || !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double min))
        {
            Console.Error.WriteLine("usage: RoriVevu.Tools frame-distance MIN FILE FILE...");
            return 2;
        }
        string[] files = args.Skip(1).ToArray();
        PngImage[] imgs = files.Select(PngImage.Load).ToArray();
        double least = double.MaxValue;
        int close = 0;
        for (int i = 0; i < imgs.Length; i++)
            for (int j = i + 1; j < imgs.Length; j++)
            {
                double d = Rmse(imgs[i], imgs[j]);
                least = Math.Min(least, d);
                bool tooClose = d < min;
                if (tooClose) close++;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(files[i])} {Path.GetFileName(files[j])} {d:0.000}{(tooClose ? "  -- TOO CLOSE" : "")}"));
            }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"closest pair {least:0.000}, {close} pairs under {min:0.00}"));
        return close == 0 ? 0 : 1;
    }
}
