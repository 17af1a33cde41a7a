using System.Diagnostics;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>Finds the system's sans-serif fonts through fontconfig and loads them; falls back to the built-in font.</summary>
internal sealed class FontLibrary : IDisposable
{
    private readonly List<Font> _loaded = new();

    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsBuiltIn { get; }

    public FontLibrary(Action<string> log)
    {
        int[] codepoints = Codepoints();
        Font? bold = Load(Find("sans-serif:bold", log), codepoints, log);
        Font? regular = Load(Find("sans-serif", log), codepoints, log);
        if (bold == null && regular == null)
        {
            log("No TrueType font found; using the built-in font.");
            IsBuiltIn = true;
            Regular = Bold = Raylib.GetFontDefault();
            return;
        }
        Bold = bold ?? regular!.Value;
        Regular = regular ?? bold!.Value;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x20AC });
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
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            if (path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                return path;
        }
        catch (Exception e)
        {
            log($"fontconfig unavailable ({e.Message}); looking in the usual folders.");
        }
        string[] known =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "C:/Windows/Fonts/segoeuib.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        };
        return known.FirstOrDefault(File.Exists);
    }

    private Font? Load(string? path, int[] codepoints, Action<string> log)
    {
        if (path == null) return null;
        // Large glyphs keep big titles crisp; bilinear filtering keeps small text smooth.
        Font f = Raylib.LoadFontEx(path, 72, codepoints, codepoints.Length);
        if (f.GlyphCount <= 0 || f.Texture.Id == 0)
        {
            log($"Font {path} could not be loaded.");
            return null;
        }
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        _loaded.Add(f);
        return f;
    }

    public void Dispose()
    {
        foreach (Font f in _loaded) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}
