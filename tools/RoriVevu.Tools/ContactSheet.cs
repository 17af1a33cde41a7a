using System.IO.Compression;

namespace RoriVevu.Tools;

/// <summary>
/// A picture made of many screenshots in a grid, each tile with a short label in a small block font, written as
/// an 8-bit RGB PNG: for looking at a whole mode's levels at once.
/// </summary>
public sealed class ContactSheet
{
    private readonly byte[] _rgb;

    /// <summary>A sheet of the given size filled with a dark grey.</summary>
    public ContactSheet(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sheet needs a size");
        Width = width;
        Height = height;
        _rgb = new byte[width * height * 3];
        Fill(0, 0, width, height, 24, 24, 28);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The colour at a pixel.</summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        int o = (y * Width + x) * 3;
        return (_rgb[o], _rgb[o + 1], _rgb[o + 2]);
    }

    /// <summary>Fills a rectangle (clipped to the sheet).</summary>
    public void Fill(int x, int y, int w, int h, byte r, byte g, byte b)
    {
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++)
            {
                int o = (yy * Width + xx) * 3;
                _rgb[o] = r; _rgb[o + 1] = g; _rgb[o + 2] = b;
            }
    }

    /// <summary>
    /// Draws a picture scaled into the rectangle: each tile pixel is the mean of the source pixels it covers, so a
    /// halved screenshot keeps its thin lines as a blend rather than losing every other one.
    /// </summary>
    public void Draw(PngImage img, int x, int y, int w, int h)
    {
        for (int ty = 0; ty < h; ty++)
        {
            int sy0 = ty * img.Height / h, sy1 = Math.Max(sy0 + 1, (ty + 1) * img.Height / h);
            for (int tx = 0; tx < w; tx++)
            {
                int sx0 = tx * img.Width / w, sx1 = Math.Max(sx0 + 1, (tx + 1) * img.Width / w);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int s = (sy * img.Width + sx) * 4;
                        r += img.Rgba[s]; g += img.Rgba[s + 1]; b += img.Rgba[s + 2];
                        n++;
                    }
                int px = x + tx, py = y + ty;
                if (px < 0 || py < 0 || px >= Width || py >= Height) continue;
                int o = (py * Width + px) * 3;
                _rgb[o] = (byte)(r / n); _rgb[o + 1] = (byte)(g / n); _rgb[o + 2] = (byte)(b / n);
            }
        }
    }

    /// <summary>Writes a label in white on a black strip, <paramref name="scale"/> pixels a font dot; unknown characters show as blanks.</summary>
    public void Label(string text, int x, int y, int scale = 2)
    {
        text = text.ToUpperInvariant();
        Fill(x, y, (text.Length * 4 + 1) * scale, 7 * scale, 0, 0, 0);
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out string? rows)) continue;
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 3; col++)
                    if (rows[row * 3 + col] == '#')
                        Fill(x + (1 + i * 4 + col) * scale, y + (1 + row) * scale, scale, scale, 255, 255, 255);
        }
    }

    /// <summary>Writes the sheet as a PNG file.</summary>
    public void Save(string path)
    {
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)Width);
        WriteBigEndian(header, 4, (uint)Height);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = Width * 3;
            for (int y = 0; y < Height; y++)
            {
                z.WriteByte(0); // no row filter
                z.Write(_rgb, y * stride, stride);
            }
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(body);
        uint crc = Crc(head.AsSpan(4, 4), 0xFFFFFFFFu);
        crc = Crc(body, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        WriteBigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The CRC-32 every PNG chunk ends with, carried on from <paramref name="crc"/>.</summary>
    internal static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    // A 3x5 block font, rows top to bottom.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "####.##.##.####", ['1'] = ".#.##..#..#.###", ['2'] = "###..#####..###", ['3'] = "###..####..####",
        ['4'] = "#.##.####..#..#", ['5'] = "####..###..####", ['6'] = "####..####.####", ['7'] = "###..#..#.#..#.",
        ['8'] = "####.#####.####", ['9'] = "####.####..####", ['A'] = ".#.#.#####.##.#", ['B'] = "##.#.###.#.###.",
        ['C'] = ".###..#..#...##", ['D'] = "##.#.##.##.###.", ['E'] = "####..##.#..###", ['F'] = "####..##.#..#..",
        ['G'] = ".###..#.##.#.##", ['H'] = "#.##.#####.##.#", ['I'] = "###.#..#..#.###", ['J'] = "..#..#..##.#.#.",
        ['K'] = "#.##.###.#.##.#", ['L'] = "#..#..#..#..###", ['M'] = "#.########.##.#", ['N'] = "##.#.##.##.##.#",
        ['O'] = ".#.#.##.##.#.#.", ['P'] = "##.#.###.#..#..", ['Q'] = ".#.#.##.###..##", ['R'] = "##.#.###.#.##.#",
        ['S'] = ".###...#...###.", ['T'] = "###.#..#..#..#.", ['U'] = "#.##.##.##.####", ['V'] = "#.##.##.##.#.#.",
        ['W'] = "#.##.########.#", ['X'] = "#.##.#.#.#.##.#", ['Y'] = "#.##.#.#..#..#.", ['Z'] = "###..#.#.#..###",
        ['-'] = "......###......", ['.'] = ".............#.", [':'] = "....#.....#....", ['/'] = "..#..#.#.#..#..",
        ['+'] = "....#.###.#....", [' '] = "...............",
    };
}
