using System.Numerics;

namespace Skerry.Engine;

/// <summary>Sets the scale factor of the <see cref="Canvas"/> on the same object from the screen size.</summary>
/// <remarks>Read by the canvas whenever it lays out; a change is applied at the start of the next frame.</remarks>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the scale factor is chosen.</summary>
    public enum ScaleMode
    {
        /// <summary><see cref="scaleFactor"/> as given, whatever the screen size.</summary>
        ConstantPixelSize,
        /// <summary>From the screen size relative to <see cref="referenceResolution"/>.</summary>
        ScaleWithScreenSize,
    }

    /// <summary>How <see cref="ScaleMode.ScaleWithScreenSize"/> reconciles width and height.</summary>
    public enum ScreenMatchMode
    {
        /// <summary>Blends the width and height ratios by <see cref="matchWidthOrHeight"/> (in log space).</summary>
        MatchWidthOrHeight,
        /// <summary>The smaller ratio: the reference area fits inside the screen.</summary>
        Expand,
        /// <summary>The larger ratio: the reference area covers the screen.</summary>
        Shrink,
    }

    /// <summary>How the scale factor is chosen.</summary>
    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>The scale factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    /// <summary>The resolution the layout was designed for.</summary>
    public Vector2 referenceResolution = new(800f, 600f);
    /// <summary>How width and height are reconciled.</summary>
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, values between blend.</summary>
    public float matchWidthOrHeight;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float rw = screenWidth / referenceResolution.X;
        float rh = screenHeight / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(rw, rh);
            case ScreenMatchMode.Shrink: return MathF.Max(rw, rh);
            default:
                float t = Mathf.Clamp01(matchWidthOrHeight);
                return MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(rw), MathF.Log2(rh), t));
        }
    }

    internal override void EngineActivate()
    {
        Canvas? c = GetComponent<Canvas>();
        if (c != null) c._scaler = this;
    }

    internal override void EngineDeactivate()
    {
        Canvas? c = GetComponent<Canvas>();
        if (c != null && c._scaler == this) c._scaler = null;
    }
}
