using System.Diagnostics;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// The interface font: a system sans found through fontconfig (or a usual system path), rasterised at each pixel size
/// the interface draws, so text is drawn one texel to one pixel; raylib's built-in font when no file can be had.
/// </summary>
/// <remarks>Main thread. Sizes unused for a while are unloaded; Dispose unloads all.</remarks>
internal sealed unsafe class FontCache : IDisposable
{
    const int UnusedFrames = 600;

    /// <summary>One loaded size: the raylib font and a codepoint-to-glyph table for the Latin range.</summary>
    internal sealed class Face
    {
        public Font font;
        public int pixelSize;
        public float scale;
        public readonly int[] latin = new int[256];
        public int fallbackGlyph;
        public int lastUsedFrame;
        public bool owned;

        public int Glyph(int codepoint)
        {
            if ((uint)codepoint < 256u) return latin[codepoint];
            return Raylib.GetGlyphIndex(font, codepoint);
        }

        public float Advance(int glyph)
        {
            GlyphInfo g = font.Glyphs[glyph];
            return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[glyph].Width) * scale;
        }
    }

    static readonly int[] Codepoints = BuildCodepoints();
    readonly Dictionary<int, Face> _faces = new();
    readonly List<int> _sweep = new();

    public FontCache(string? file)
    {
        this.file = file;
        Log.Info(file != null ? $"Interface font: {file}" : "Interface font: raylib's built-in font (no system font found)");
    }

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? file { get; private set; }

    /// <summary>Finds a sans font file: fontconfig first, then the usual places of each system.</summary>
    public static string? FindSystemFont()
    {
        foreach (string pattern in new[] { "sans:fontformat=TrueType", "sans" })
        {
            string? f = FcMatch(pattern);
            if (f != null && Loadable(f)) return f;
        }
        string[] known =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            @"C:\Windows\Fonts\segoeui.ttf",
            @"C:\Windows\Fonts\arial.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            "/Library/Fonts/Arial.ttf",
        };
        foreach (string k in known)
            if (Loadable(k)) return k;
        return null;
    }

    // raylib reads TrueType and OpenType files only (not collections).
    static bool Loadable(string f) => File.Exists(f) && (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) p.Kill();
            return p.ExitCode == 0 && path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The face for text drawn <paramref name="pixels"/> high. Small sizes are rasterised exactly; large ones in
    /// steps (2, then 4 pixels) so that a window being resized does not rasterise a font for every pixel of its drag.
    /// </summary>
    public Face Get(float pixels, int frame)
    {
        int want = Math.Clamp((int)MathF.Round(pixels), 4, 512);
        int size = want < 32 ? want : want < 64 ? want & ~1 : want & ~3;
        if (!_faces.TryGetValue(size, out Face? face))
        {
            face = Load(size);
            _faces[size] = face;
        }
        face.lastUsedFrame = frame;
        face.scale = pixels / face.font.BaseSize;
        return face;
    }

    Face Load(int size)
    {
        var face = new Face { pixelSize = size };
        if (file != null)
        {
            face.font = Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(face.font) && face.font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                face.owned = true;
                Raylib.SetTextureFilter(face.font.Texture, TextureFilter.Bilinear);
            }
            else
            {
                Log.Warning($"Interface font {file} could not be loaded; using raylib's built-in font");
                file = null;
            }
        }
        if (!face.owned) face.font = Raylib.GetFontDefault();
        face.fallbackGlyph = Raylib.GetGlyphIndex(face.font, '?');
        for (int c = 0; c < 256; c++) face.latin[c] = Raylib.GetGlyphIndex(face.font, c);
        return face;
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Typographic punctuation the game's texts use.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7 });
        return list.Distinct().ToArray();
    }

    public void Sweep(int frame)
    {
        _sweep.Clear();
        foreach (KeyValuePair<int, Face> kv in _faces)
            if (frame - kv.Value.lastUsedFrame > UnusedFrames) _sweep.Add(kv.Key);
        foreach (int size in _sweep)
        {
            if (_faces.Remove(size, out Face? f) && f.owned) Raylib.UnloadFont(f.font);
        }
    }

    public void Dispose()
    {
        foreach (Face f in _faces.Values)
            if (f.owned) Raylib.UnloadFont(f.font);
        _faces.Clear();
    }
}
