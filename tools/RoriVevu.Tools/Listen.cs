using System.Globalization;

namespace RoriVevu.Tools;

/// <summary>
/// Listens to a recording (16-bit PCM wav, as CI records the sound card): loudness by EBU R128 (K-weighted, gated,
/// integrated over the stretch), loudness of one band, the 100 ms frames that reach the limiter's ceiling, and gaps,
/// stretches of 10 ms or more of digital silence with sound on both sides.
/// </summary>
public static class Listen
{
    /// <summary>Where the mixer's limiter holds the sum (0.9 of full scale); a frame within 0.2 dB of it is limited.</summary>
    public const double Ceiling = 0.9 * 0.977;

    /// <summary>`listen WAV FROM DUR [LO-HI]`: prints "lufs", "band_lufs" (with a band), "limited_pct", "gaps", "peak", "rms_db".</summary>
    public static int Run(string[] args, TextWriter output)
    {
        // --close-gaps: the stretches of digital silence of 10 ms or more are left out before measuring. Where the game
        // ran slower than real time the sound card was starved between frames; those holes are the machine's, not the
        // mix's, and the mix is measured without them.
        bool closeGaps = args.Contains("--close-gaps", StringComparer.Ordinal);
        args = args.Where(a => a != "--close-gaps").ToArray();
        if (args.Length < 3 || !double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double from)
            || !double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double dur))
        {
            Console.Error.WriteLine("usage: RoriVevu.Tools listen WAV FROM_S DURATION_S [LOW-HIGH Hz]");
            return 2;
        }
        float[][] ch;
        int rate;
        try
        {
            (ch, rate) = ReadWav(args[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or IndexOutOfRangeException or ArgumentException)
        {
            Console.Error.WriteLine($"listen: {args[0]}: {e.Message}");
            return 2;
        }
        int a = Math.Clamp((int)(Math.Max(0, from) * rate), 0, ch[0].Length);
        int b = Math.Clamp(a + (int)(dur * rate), a, ch[0].Length);
        float[][] part = ch.Select(c => c[a..b]).ToArray();
        int gapsFound = Gaps(part, rate);
        if (closeGaps) part = CloseGaps(part, rate);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"lufs {Loudness(part, rate):0.00}"));
        if (args.Length > 3)
        {
            string[] band = args[3].Split('-');
            double lo = double.Parse(band[0], inv), hi = double.Parse(band[1], inv);
            output.WriteLine(string.Create(inv, $"band_lufs {Loudness(part.Select(c => Band(c, rate, lo, hi)).ToArray(), rate):0.00}"));
        }
        output.WriteLine(string.Create(inv, $"limited_pct {LimitedPercent(part, rate):0.00}"));
        output.WriteLine(string.Create(inv, $"gaps {gapsFound}"));
        double peak = part.Max(c => c.Length == 0 ? 0 : c.Max(MathF.Abs));
        double ms = part.Average(c => c.Length == 0 ? 0 : c.Average(x => (double)x * x));
        output.WriteLine(string.Create(inv, $"peak {peak:0.0000}"));
        output.WriteLine(string.Create(inv, $"rms_db {10 * Math.Log10(ms + 1e-12):0.00}"));
        return 0;
    }

    /// <summary>The channels without their runs of 10 ms or more where every channel is exactly zero.</summary>
    public static float[][] CloseGaps(float[][] channels, int rate)
    {
        int n = channels[0].Length, min = Math.Max(1, rate / 100);
        var keep = new List<int>(n);
        int run = 0;
        for (int i = 0; i <= n; i++)
        {
            bool silent = i < n && channels.All(c => c[i] == 0f);
            if (silent)
            {
                run++;
                continue;
            }
            // A short silence is part of the sound (a zero crossing, a pause between notes); a long one is dropped.
            if (run > 0 && run < min)
                for (int k = i - run; k < i; k++) keep.Add(k);
            run = 0;
            if (i < n) keep.Add(i);
        }
        return channels.Select(c => keep.Select(k => c[k]).ToArray()).ToArray();
    }

    /// <summary>Reads a 16-bit PCM wav into channels of samples in -1..1.</summary>
    public static (float[][] Channels, int Rate) ReadWav(string path)
    {
        byte[] d = File.ReadAllBytes(path);
        int channels = 2, rate = 44100, pos = 12;
        while (pos + 8 <= d.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            int size = BitConverter.ToInt32(d, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(d, pos + 10);
                rate = BitConverter.ToInt32(d, pos + 12);
            }
            else if (id == "data")
            {
                // A recorder stopped by a signal leaves the size unset: the data runs to the end of the file.
                int len = size <= 0 || pos + 8 + size > d.Length ? d.Length - pos - 8 : size;
                int frames = len / (2 * channels);
                var ch = new float[channels][];
                for (int c = 0; c < channels; c++) ch[c] = new float[frames];
                for (int i = 0; i < frames; i++)
                    for (int c = 0; c < channels; c++)
                        ch[c][i] = BitConverter.ToInt16(d, pos + 8 + 2 * (i * channels + c)) / 32768f;
                return (ch, rate);
            }
            pos += 8 + Math.Max(0, size) + (size & 1);
        }
        throw new InvalidDataException($"{path}: no wav data");
    }

    private readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2)
    {
        public float[] Run(float[] x)
        {
            var y = new float[x.Length];
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double v = B0 * x[i] + B1 * x1 + B2 * x2 - A1 * y1 - A2 * y2;
                x2 = x1; x1 = x[i]; y2 = y1; y1 = v;
                y[i] = (float)v;
            }
            return y;
        }

        public static Biquad Of(double b0, double b1, double b2, double a0, double a1, double a2) => new(b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0);
    }

    // The K-weighting of ITU-R BS.1770: a +4 dB shelf above about 1.5 kHz (the head) and a high-pass at 38 Hz.
    private static float[] KWeight(float[] x, int rate)
    {
        double w = 2 * Math.PI * 1500 / rate, q = 1 / Math.Sqrt(2), al = Math.Sin(w) / (2 * q), A = Math.Pow(10, 4.0 / 40), c = Math.Cos(w), sa = 2 * Math.Sqrt(A) * al;
        var shelf = Biquad.Of(A * ((A + 1) + (A - 1) * c + sa), -2 * A * ((A - 1) + (A + 1) * c), A * ((A + 1) + (A - 1) * c - sa),
            (A + 1) - (A - 1) * c + sa, 2 * ((A - 1) - (A + 1) * c), (A + 1) - (A - 1) * c - sa);
        w = 2 * Math.PI * 38 / rate;
        c = Math.Cos(w);
        al = Math.Sin(w) / (2 * 0.5);
        var high = Biquad.Of((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + al, -2 * c, 1 - al);
        return high.Run(shelf.Run(x));
    }

    // A band between two frequencies: two high-passes and two low-passes (RBJ, Q 0.707).
    private static float[] Band(float[] x, int rate, double lo, double hi)
    {
        static Biquad Pass(int rate, double f, bool low)
        {
            double w = 2 * Math.PI * f / rate, c = Math.Cos(w), al = Math.Sin(w) / Math.Sqrt(2);
            return low ? Biquad.Of((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + al, -2 * c, 1 - al)
                : Biquad.Of((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + al, -2 * c, 1 - al);
        }
        Biquad h = Pass(rate, lo, false), l = Pass(rate, hi, true);
        return l.Run(l.Run(h.Run(h.Run(x))));
    }

    /// <summary>Integrated loudness in LUFS: 400 ms blocks every 100 ms, gated at -70 LUFS and 10 LU under the mean.</summary>
    public static double Loudness(float[][] channels, int rate)
    {
        float[][] k = channels.Select(c => KWeight(c, rate)).ToArray();
        int block = (int)(0.4 * rate), hop = (int)(0.1 * rate), n = k[0].Length;
        var blocks = new List<double>();
        for (int s = 0; s + block <= n; s += hop)
        {
            double z = 0;
            foreach (float[] c in k)
            {
                double sum = 0;
                for (int i = s; i < s + block; i++) sum += (double)c[i] * c[i];
                z += sum / block;
            }
            blocks.Add(z);
        }
        static double Lufs(double z) => -0.691 + 10 * Math.Log10(z + 1e-20);
        List<double> loud = blocks.Where(z => Lufs(z) > -70).ToList();
        if (loud.Count == 0) return -99;
        double gate = Lufs(loud.Average()) - 10;
        List<double> kept = loud.Where(z => Lufs(z) > gate).ToList();
        return kept.Count == 0 ? -99 : Lufs(kept.Average());
    }

    /// <summary>The share of 100 ms frames (with sound in them) whose peak reaches the limiter's ceiling, in percent.</summary>
    public static double LimitedPercent(float[][] channels, int rate)
    {
        int frame = rate / 10, frames = 0, limited = 0;
        for (int s = 0; s + frame <= channels[0].Length; s += frame)
        {
            float peak = 0;
            foreach (float[] c in channels)
                for (int i = s; i < s + frame; i++) peak = MathF.Max(peak, MathF.Abs(c[i]));
            if (peak < 0.001f) continue;
            frames++;
            if (peak >= Ceiling) limited++;
        }
        return frames == 0 ? 0 : 100.0 * limited / frames;
    }

    /// <summary>Stretches of 10 ms or more where every channel is exactly 0, with sound within 20 ms before and after.</summary>
    public static int Gaps(float[][] channels, int rate)
    {
        int n = channels[0].Length, min = rate / 100, near = rate / 50, gaps = 0;
        bool Zero(int i) => channels.All(c => c[i] == 0f);
        bool Sound(int a, int b)
        {
            for (int i = Math.Max(0, a); i < Math.Min(n, b); i++)
                foreach (float[] c in channels)
                    if (MathF.Abs(c[i]) > 0.003f) return true;
            return false;
        }
        int run = 0;
        for (int i = 0; i <= n; i++)
        {
            if (i < n && Zero(i)) { run++; continue; }
            if (run >= min && i < n && i - run > 0 && Sound(i - run - near, i - run) && Sound(i, i + near)) gaps++;
            run = 0;
        }
        return gaps;
    }
}
