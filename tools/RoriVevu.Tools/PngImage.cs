/*
 * Decodes a PNG into plain RGBA bytes and measures how varied the picture is. Load checks the
 * signature, walks the chunks to collect the header and compressed data, inflates that data, then
 * undoes the row filters from top to bottom while widening each pixel to four bytes. Instances
 * come only from Load, because the constructor is private. Stats works on the decoded pixels
 * alone.
 */
using System.IO.Compression;

namespace RoriVevu.Tools;

/// <summary>Reads 8-bit RGB and RGBA PNG files (what the game's screenshots are), enough to check a picture.</summary>
public sealed class PngImage
{
    private PngImage(int w, int h, byte[] rgba)
    {
        Width = w;
        Height = h;
        Rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Pixels as RGBA bytes, row by row from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>Decodes a PNG file; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static PngImage Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException($"{path}: not a PNG file");
        int pos = 8, w = 0, h = 0, channels = 0;
        // The IDAT chunks are consecutive pieces of one zlib stream, so they are joined here
        // before anything is inflated.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // Lengths are big-endian. A set top bit makes the value negative, which the check
            // below rejects.
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // A chunk takes 12 bytes besides its body: length, type and a trailing checksum of 4
            // each. The checksum is stepped over, not compared.
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException($"{path}: truncated chunk {type}");
            ReadOnlySpan<byte> body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = (body[0] << 24) | (body[1] << 16) | (body[2] << 8) | body[3];
                h = (body[4] << 24) | (body[5] << 16) | (body[6] << 8) | body[7];
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced images are read");
                // Bytes per pixel: colour type 2 is RGB, 6 is RGBA. Palette and grey images end
                // here with an exception.
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {body[9]} is not read") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{path}: no image header");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // Each row is preceded by one filter byte. An RGB image 2 wide and 2 high has a stride of
        // 6 and needs 14 bytes.
        var raw = new byte[(stride + 1) * h];
        // A decompressing stream may return less than asked for, so reading goes on until the
        // buffer is full or the stream ends.
        int read = 0, n;
        while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
        if (read < raw.Length) throw new InvalidDataException($"{path}: image data is truncated");

        var rgba = new byte[w * h * 4];
        // Starts as zeros because the format treats the row above the first as zero.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The same channel in the pixel to the left, above, and above left. The left value
                // must already be unfiltered, so the row has to be processed from left to right.
                // The casts below keep the low byte, as the format requires: 250 + 10 gives 4.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"{path}: bad row filter {filter}"),
                };
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4, s = x * channels;
                rgba[o] = cur[s]; rgba[o + 1] = cur[s + 1]; rgba[o + 2] = cur[s + 2];
                // RGB files have no alpha, so their pixels become fully opaque.
                rgba[o + 3] = channels == 4 ? cur[s + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(w, h, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 10 the
    /// estimate is 20, so b is returned; a different tie order would garble the rows that follow.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Distinct colours (at 5 bits a channel) and the spread of brightness: a blank picture has few of both.</summary>
    public (int Colors, double BrightnessSpread) Stats()
    {
        var colors = new HashSet<int>();
        double sum = 0, sum2 = 0;
        int count = Width * Height;
        for (int i = 0; i < count; i++)
        {
            int r = Rgba[i * 4], g = Rgba[i * 4 + 1], b = Rgba[i * 4 + 2];
            // Packs the top 5 bits of each channel into one number, so near-identical shades count
            // once: (200, 100, 50) becomes (25, 12, 6), or 25990. Alpha is ignored.
            colors.Add(((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3));
            double l = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += l;
            sum2 += l * l;
        }
        double mean = sum / count;
        // Standard deviation as the root of mean square minus squared mean; half black, half white
        // gives 127.5. Rounding can push the difference just below zero on a flat picture, and the
        // Max keeps the root from becoming NaN.
        return (colors.Count, Math.Sqrt(Math.Max(0, sum2 / count - mean * mean)));
    }
}
