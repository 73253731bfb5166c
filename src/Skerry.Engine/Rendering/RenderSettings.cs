using System.Numerics;

namespace Skerry.Engine;

/// <summary>The scene's lighting: the three-colour ambient gradient, the sun and the distance fog.</summary>
/// <remarks>
/// The lit shader takes ambient light from a hemisphere: <see cref="ambientSkyColor"/> from above,
/// <see cref="ambientEquatorColor"/> from the sides, <see cref="ambientGroundColor"/> from below. Distance fog blends
/// towards the drawing camera's background colour. Values belong to the running world and start at their defaults in
/// each new world; a <see cref="SceneLighting"/> component sets them from a scene file. Main thread only.
/// </remarks>
public static class RenderSettings
{
    struct State
    {
        public Color sky, equator, ground;
        public bool fog;
        public FogMode fogMode;
        public float fogStart, fogEnd, fogDensity;
        public Vector3 sunDirection;
        public Color sunColor;
        public float sunIntensity;
    }

    static State _s;
    static World? _owner;
    static int _version;

    static ref State S()
    {
        World? w = World.Current;
        if (!ReferenceEquals(w, _owner))
        {
            _owner = w;
            _s = Defaults();
            _version++;
        }
        return ref _s;
    }

    static State Defaults() => new()
    {
        sky = new Color(0.62f, 0.70f, 0.85f),
        equator = new Color(0.56f, 0.53f, 0.50f),
        ground = new Color(0.30f, 0.27f, 0.25f),
        fog = true,
        fogMode = FogMode.Linear,
        fogStart = 30f,
        fogEnd = 120f,
        fogDensity = 0.01f,
        sunDirection = Vector3.Normalize(new Vector3(0.45f, -0.55f, 0.7f)),
        sunColor = new Color(1f, 0.92f, 0.78f),
        sunIntensity = 1f,
    };

    static void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        _version++;
    }

    /// <summary>Ambient light from above.</summary>
    public static Color ambientSkyColor { get => S().sky; set => Set(ref S().sky, value); }
    /// <summary>Ambient light from the horizon.</summary>
    public static Color ambientEquatorColor { get => S().equator; set => Set(ref S().equator, value); }
    /// <summary>Ambient light from below.</summary>
    public static Color ambientGroundColor { get => S().ground; set => Set(ref S().ground, value); }
    /// <summary>Whether the lit shader fogs by distance.</summary>
    public static bool fog { get => S().fog; set => Set(ref S().fog, value); }
    /// <summary>How the fog thickens.</summary>
    public static FogMode fogMode
    {
        get => S().fogMode;
        set
        {
            if (S().fogMode == value) return;
            S().fogMode = value;
            _version++;
        }
    }
    /// <summary>Distance where linear fog starts.</summary>
    public static float fogStartDistance { get => S().fogStart; set => Set(ref S().fogStart, value); }
    /// <summary>Distance where linear fog is full.</summary>
    public static float fogEndDistance { get => S().fogEnd; set => Set(ref S().fogEnd, value); }
    /// <summary>Density of exponential fog.</summary>
    public static float fogDensity { get => S().fogDensity; set => Set(ref S().fogDensity, value); }
    /// <summary>The direction sunlight travels, in world space (normalised when set; a zero vector is ignored).</summary>
    public static Vector3 sunDirection
    {
        get => S().sunDirection;
        set
        {
            Vector3 n = Vec.Normalized(value);
            if (n != Vector3.Zero) Set(ref S().sunDirection, n);
        }
    }
    /// <summary>Colour of the sunlight.</summary>
    public static Color sunColor { get => S().sunColor; set => Set(ref S().sunColor, value); }
    /// <summary>Strength of the sunlight.</summary>
    public static float sunIntensity { get => S().sunIntensity; set => Set(ref S().sunIntensity, value); }

    /// <summary>Changes whenever a value changes (and when a new world starts).</summary>
    public static int version
    {
        get
        {
            S();
            return _version;
        }
    }

    /// <summary>Puts every value back to its default.</summary>
    public static void Reset()
    {
        S() = Defaults();
        _version++;
    }
}
