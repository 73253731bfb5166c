using System.Numerics;
using Raylib_cs;

namespace Skerry.Desktop;

/// <summary>
/// Draws the canvases over the cameras' pictures, back to front as the engine orders them: images (plain, sliced,
/// filled, or a solid colour without a sprite), texts, and so the buttons and sliders built of them.
/// </summary>
/// <remarks>
/// Main thread, phase 6 after the cameras. Positions come from the engine's layout in screen pixels (origin bottom
/// left) and are turned top-left for raylib. World-space canvases are drawn where the camera sees their rectangles.
/// </remarks>
internal sealed class UiPainter : IDisposable
{
    const int SweepEvery = 120;

    readonly SpriteCache _sprites = new();
    readonly FontCache _fonts;
    readonly TextPainter _text;
    readonly Vector3[] _corners = new Vector3[4];
    readonly UiMaterialPass? _materials;
    int _frame;

    /// <param name="fonts">The fonts of the texts.</param>
    /// <param name="renderer">Draws images through their own materials; without it every image draws plainly.</param>
    public UiPainter(FontCache fonts, Renderer? renderer = null)
    {
        _fonts = fonts;
        _text = new TextPainter(fonts);
        if (renderer != null) _materials = new UiMaterialPass(renderer);
    }

    public FontCache fonts => _fonts;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int drawn { get; private set; }

    public void Draw()
    {
        _frame++;
        drawn = 0;
        if (World.Current == null || Canvas.rootCanvasCount == 0) return;
        Canvas.ForceUpdateCanvases();
        Rlgl.DrawRenderBatchActive();
        // Interface coordinates are framebuffer pixels, whatever scale raylib applies for a high-DPI window.
        Rlgl.LoadIdentity();
        int canvases = Canvas.rootCanvasCount;
        for (int c = 0; c < canvases; c++)
        {
            Canvas canvas = Canvas.GetRootCanvas(c);
            int n = canvas.graphicCount;
            for (int i = 0; i < n; i++) DrawGraphic(canvas, canvas.GetGraphic(i));
        }
        Rlgl.DrawRenderBatchActive();
        if (_frame % SweepEvery == 0)
        {
            _sprites.Sweep(_frame);
            _fonts.Sweep(_frame);
        }
    }

    void DrawGraphic(Canvas canvas, Graphic g)
    {
        if (!g.isActiveAndEnabled) return;
        RectNode? rn = g.rectNode;
        if (rn == null) return;
        Skerry.Engine.Color c = g.drawColor;
        if (c.a <= 0.002f) return;
        if (!ScreenBox(canvas, rn, out Rectangle box, out float unitPixels)) return;
        if (box.Width <= 0f || box.Height <= 0f) return;
        Raylib_cs.Color tint = ToRaylib(c);
        drawn++;
        switch (g)
        {
            case Image { material: { } m } image when _materials != null && m.shader != "ui":
                _materials.Draw(m, box, c, image.sprite != null ? _sprites.Get(image.sprite, _frame) : null, _frame);
                break;
            case Image { type: ImageType.Simple, sprite: { } } image when canvas.renderMode != RenderMode.WorldSpace && Turned(rn, out float angle):
                DrawTurned(image.sprite!, rn, angle, tint);
                break;
            case Image image:
                DrawImage(image, box, tint, unitPixels);
                break;
            case Text text:
                _text.Draw(text.text, text.alignment, box, text.fontSize * unitPixels, tint, _frame);
                break;
        }
    }

    /// <summary>
    /// The graphic's rectangle on the screen, top-left origin, and the screen pixels per canvas unit there.
    /// False when a world-space rectangle lies behind its camera.
    /// </summary>
    bool ScreenBox(Canvas canvas, RectNode rn, out Rectangle box, out float unitPixels)
    {
        int h = Screen.height;
        if (canvas.renderMode != RenderMode.WorldSpace)
        {
            Rect r = rn.screenRect;
            box = new Rectangle(r.x, h - (r.y + r.height), r.width, r.height);
            unitPixels = canvas.scaleFactor;
            return true;
        }
        box = default;
        unitPixels = 1f;
        Camera? cam = canvas.worldCamera ?? Camera.main;
        if (cam == null) return false;
        rn.GetWorldCorners(_corners);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < 4; k++)
        {
            Vector3 s = cam.WorldToScreenPoint(_corners[k]);
            if (s.Z <= 0f) return false;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        box = new Rectangle(min.X, h - max.Y, max.X - min.X, max.Y - min.Y);
        float localHeight = rn.rect.height;
        unitPixels = localHeight > 0f ? box.Height / localHeight : 1f;
        return true;
    }

    /// <summary>True when a screen-space rectangle is turned in the screen's plane (an indicator's arrow, a tilted finger).</summary>
    bool Turned(RectNode rn, out float degrees)
    {
        rn.GetWorldCorners(_corners);
        Vector3 across = _corners[3] - _corners[0];
        degrees = MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        return MathF.Abs(degrees) > 0.05f;
    }

    /// <summary>A simple image drawn turned about its centre (the corners of <see cref="Turned"/>).</summary>
    void DrawTurned(Sprite sprite, RectNode rn, float degrees, Raylib_cs.Color tint)
    {
        float w = Vector3.Distance(_corners[0], _corners[3]), hgt = Vector3.Distance(_corners[0], _corners[1]);
        Vector3 centre = (_corners[0] + _corners[2]) * 0.5f;
        Raylib_cs.Texture2D tex = _sprites.Get(sprite, _frame);
        var src = new Rectangle(0, 0, sprite.width, sprite.height);
        // Screen y grows downwards for raylib, so a turn anticlockwise on the screen is a negative angle there.
        var dest = new Rectangle(centre.X, Screen.height - centre.Y, w, hgt);
        Raylib.DrawTexturePro(tex, src, dest, new Vector2(w * 0.5f, hgt * 0.5f), -degrees, tint);
    }

    void DrawImage(Image image, Rectangle box, Raylib_cs.Color tint, float unitPixels)
    {
        Sprite? sprite = image.sprite;
        if (sprite == null)
        {
            Raylib.DrawRectangleRec(box, tint);
            return;
        }
        Raylib_cs.Texture2D tex = _sprites.Get(sprite, _frame);
        var src = new Rectangle(0, 0, sprite.width, sprite.height);
        switch (image.type)
        {
            case ImageType.Sliced when sprite.border != Vector4.Zero:
                NineSlice.Draw(tex, sprite.border, box, unitPixels, tint);
                break;
            case ImageType.Filled:
                ImageFill.Draw(tex, src, box, image.fillMethod, image.fillOrigin, image.fillClockwise, Math.Clamp(image.fillAmount, 0f, 1f), tint);
                break;
            default:
                if (image.preserveAspect) box = Fit(box, sprite.width / (float)sprite.height);
                Raylib.DrawTexturePro(tex, src, box, Vector2.Zero, 0f, tint);
                break;
        }
    }

    static Rectangle Fit(Rectangle box, float aspect)
    {
        if (box.Width / box.Height > aspect)
        {
            float w = box.Height * aspect;
            return new Rectangle(box.X + (box.Width - w) * 0.5f, box.Y, w, box.Height);
        }
        float hh = box.Width / aspect;
        return new Rectangle(box.X, box.Y + (box.Height - hh) * 0.5f, box.Width, hh);
    }

    internal static Raylib_cs.Color ToRaylib(Skerry.Engine.Color c)
        => new(Renderer.Byte(c.r), Renderer.Byte(c.g), Renderer.Byte(c.b), Renderer.Byte(c.a));

    public void Dispose()
    {
        _materials?.Dispose();
        _sprites.Dispose();
        _fonts.Dispose();
    }
}
