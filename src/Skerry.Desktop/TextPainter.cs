using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// Lays out and draws a <see cref="Text"/>: words wrapped to the rectangle's width, lines placed by the alignment,
/// every glyph on a whole pixel so the text stays crisp.
/// </summary>
/// <remarks>Main thread. The layout buffers are reused from text to text: nothing is allocated per frame.</remarks>
internal sealed class TextPainter
{
    const float LineSpacing = 1.2f;

    readonly FontCache _fonts;
    int[] _lineStart = new int[16], _lineEnd = new int[16];
    float[] _lineWidth = new float[16];
    int _lines;

    public TextPainter(FontCache fonts) => _fonts = fonts;

    /// <summary>Draws the text in a screen rectangle given top-left in framebuffer pixels, at a pixel height.</summary>
    public void Draw(string text, TextAnchor alignment, Rectangle box, float pixels, Raylib_cs.Color tint, int frame)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1f || tint.A == 0) return;
        FontCache.Face face = _fonts.Get(pixels, frame);
        Layout(text, face, box.Width);
        float lineHeight = MathF.Round(pixels * LineSpacing);
        float total = _lines * lineHeight - (lineHeight - pixels);
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) * 0.5f,
            _ => box.Y + box.Height - total,
        };
        for (int l = 0; l < _lines; l++, y += lineHeight)
        {
            float x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - _lineWidth[l]) * 0.5f,
                _ => box.X + box.Width - _lineWidth[l],
            };
            DrawLine(text, _lineStart[l], _lineEnd[l], face, MathF.Round(x), MathF.Round(y), pixels, tint);
        }
    }

    static void DrawLine(string text, int start, int end, FontCache.Face face, float x, float y, float pixels, Raylib_cs.Color tint)
    {
        for (int i = start; i < end;)
        {
            int cp = Next(text, ref i);
            int glyph = face.Glyph(cp);
            if (cp != ' ') Raylib.DrawTextCodepoint(face.font, cp, new Vector2(MathF.Round(x), y), pixels, tint);
            x += face.Advance(glyph);
        }
    }

    /// <summary>Splits the text into lines no wider than the width (a word longer than the width gets a line of its own).</summary>
    void Layout(string text, FontCache.Face face, float width)
    {
        _lines = 0;
        int lineStart = 0, lastBreak = -1;
        float lineWidth = 0f, widthAtBreak = 0f;
        for (int i = 0; i < text.Length;)
        {
            int at = i;
            int cp = Next(text, ref i);
            if (cp == '\n')
            {
                AddLine(lineStart, at, lineWidth);
                lineStart = i;
                lineWidth = 0f;
                lastBreak = -1;
                continue;
            }
            if (cp == '\r') continue;
            float advance = face.Advance(face.Glyph(cp));
            if (cp == ' ')
            {
                lastBreak = at;
                widthAtBreak = lineWidth;
            }
            else if (lineWidth + advance > width + 0.5f && lastBreak > lineStart)
            {
                // Wrap at the last space: the word that does not fit starts the next line.
                AddLine(lineStart, lastBreak, widthAtBreak);
                lineStart = lastBreak + 1;
                lineWidth = Width(text, lineStart, at, face);
                lastBreak = -1;
            }
            lineWidth += advance;
        }
        AddLine(lineStart, text.Length, lineWidth);
    }

    static float Width(string text, int start, int end, FontCache.Face face)
    {
        float w = 0f;
        for (int i = start; i < end;) w += face.Advance(face.Glyph(Next(text, ref i)));
        return w;
    }

    void AddLine(int start, int end, float width)
    {
        if (_lines == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, _lines * 2);
            Array.Resize(ref _lineEnd, _lines * 2);
            Array.Resize(ref _lineWidth, _lines * 2);
        }
        _lineStart[_lines] = start;
        _lineEnd[_lines] = end;
        _lineWidth[_lines] = width;
        _lines++;
    }

    static int Next(string s, ref int i)
    {
        if (Rune.DecodeFromUtf16(s.AsSpan(i), out Rune r, out int used) != System.Buffers.OperationStatus.Done)
        {
            i++;
            return '?';
        }
        i += used;
        return r.Value;
    }
}
