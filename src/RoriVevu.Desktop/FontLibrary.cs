using System.Diagnostics;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>Finds the system's sans-serif fonts through fontconfig and loads them; falls back to the built-in font.</summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private const int BaseSize = 64;
    /// <summary>
    /// Used for both the atlas layout and the Font record; the two must agree, because raylib
    /// widens each glyph's source rectangle by this amount when drawing.
    /// </summary>
    private const int Padding = 4;
    /// <summary>
    /// Holds only fonts uploaded here. The built-in font stays out because raylib owns it, and a
    /// font serving as both Bold and Regular is listed once, so it is unloaded once.
    /// </summary>
    private readonly List<Font> _loaded = new();

    /// <summary>Glyphs rasterised into an atlas image, ready to upload; made off the main thread.</summary>
    internal sealed class Prepared
    {
        public string Path = "";
        /// <summary>
        /// Native memory that the garbage collector does not free; after a successful Upload the
        /// glyphs and rectangles belong to the Font.
        /// </summary>
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsBuiltIn { get; }

    /// <summary>Finds and rasterises the fonts. It needs no window, so start-up runs it while the window opens.</summary>
    public static (Prepared? Bold, Prepared? Regular) Prepare(Action<string> log)
    {
        int[] codepoints = Codepoints();
        string? boldPath = Find("sans-serif:bold", log), regularPath = Find("sans-serif", log);
        // The two weights rasterise side by side.
        Task<Prepared?> regular = Task.Run(() => regularPath == boldPath ? null : Rasterise(regularPath, codepoints, log));
        // Bold runs on the calling thread while regular runs on a pool thread. If both lookups
        // gave the same path, or both gave null, regular is null and the constructor falls back on
        // bold.
        Prepared? bold = Rasterise(boldPath, codepoints, log);
        StartupTrace.Mark("fonts rasterised");
        return (bold, regular.GetAwaiter().GetResult());
    }

    /// <summary>Uploads the prepared fonts; must run on the window's thread.</summary>
    public FontLibrary((Prepared? Bold, Prepared? Regular) prepared, Action<string> log)
    {
        StartupTrace.Mark("fonts ready");
        Font? bold = Upload(prepared.Bold);
        Font? regular = Upload(prepared.Regular);
        if (bold == null && regular == null)
        {
            log("No TrueType font found; using the built-in font.");
            IsBuiltIn = true;
            Regular = Bold = Raylib.GetFontDefault();
            return;
        }
        // At least one of the two is non-null here, so each forced Value is read only when it
        // exists.
        Bold = bold ?? regular!.Value;
        Regular = regular ?? bold!.Value;
    }

    // Bullet, ellipsis, dashes, curly quotes and the euro sign.
    private static readonly int[] Punctuation = { 0x2022, 0x2026, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x20AC };

    private static int[] Codepoints()
    {
        var list = new List<int>();
        // 95 printable ASCII characters, then 96 from Latin-1, leaving out the control codes 127
        // to 159. With the 8 punctuation marks that makes 199 glyphs.
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Punctuation);
        return list.ToArray();
    }

    private static string? Find(string pattern, Action<string> log)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p != null)
            {
                // Output is read before the wait, since a child blocked on a full pipe would not
                // exit.
                string path = p.StandardOutput.ReadToEnd().Trim();
                // Any path that is missing or is neither .ttf nor .otf, such as a .ttc collection,
                // falls through to the fixed list below.
                if (!p.WaitForExit(3000)) p.Kill();
                else if (path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return path;
            }
        }
        catch (Exception e)
        {
            log($"fontconfig unavailable ({e.Message}); looking in the usual folders.");
        }
        bool bold = pattern.Contains("bold", StringComparison.Ordinal);
        string[] known = bold
            ? new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "C:/Windows/Fonts/segoeuib.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf" }
            : new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "C:/Windows/Fonts/segoeui.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf" };
        return known.FirstOrDefault(File.Exists);
    }

    private static Prepared? Rasterise(string? path, int[] codepoints, Action<string> log)
    {
        if (path == null) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Font {path} could not be read: {e.Message}");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            log($"Font {path} could not be loaded.");
            return null;
        }
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        // Text is drawn from the atlas alone; each glyph's own picture is not needed once it is in there.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // Mipmaps made here on the CPU: the GPU's own generation costs far more on software renderers.
        Raylib.ImageMipmaps(&atlas);
        return new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
    }

    private Font? Upload(Prepared? p)
    {
        if (p == null) return null;
        Texture2D tex = Raylib.LoadTextureFromImage(p.Atlas);
        // The texture holds the pixels now, so the copy in main memory is freed whether or not the
        // upload worked.
        Raylib.UnloadImage(p.Atlas);
        if (tex.Id == 0)
        {
            Raylib.UnloadFontData(p.Glyphs, p.Count);
            return null;
        }
        // Mipmaps and trilinear filtering keep small text smooth; large glyphs keep titles crisp.
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var f = new Font { BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = Padding, Texture = tex, Recs = p.Recs, Glyphs = p.Glyphs };
        _loaded.Add(f);
        return f;
    }

    public void Dispose()
    {
        // UnloadFont frees the texture, glyphs and rectangles, so copies of these Font structs
        // must not be used afterwards. Clearing the list makes a second Dispose do nothing.
        foreach (Font f in _loaded) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}
