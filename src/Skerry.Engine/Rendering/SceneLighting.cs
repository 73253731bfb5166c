using System.Numerics;

namespace Skerry.Engine;

/// <summary>A scene's lighting set-up, written into <see cref="RenderSettings"/> when the component becomes enabled.</summary>
/// <remarks>
/// The one writer of a scene's light and fog: put one in each scene file; the last one enabled wins. What changes the
/// look during play (an atmosphere blend between zones) sets this component's values and calls <see cref="Apply"/>.
/// </remarks>
public sealed class SceneLighting : Behaviour
{
    /// <summary>Ambient light from above.</summary>
    public Color ambientSkyColor = new(0.62f, 0.70f, 0.85f);
    /// <summary>Ambient light from the horizon.</summary>
    public Color ambientEquatorColor = new(0.56f, 0.53f, 0.50f);
    /// <summary>Ambient light from below.</summary>
    public Color ambientGroundColor = new(0.30f, 0.27f, 0.25f);
    /// <summary>The direction sunlight travels.</summary>
    public Vector3 sunDirection = new(0.45f, -0.55f, 0.7f);
    /// <summary>Colour of the sunlight.</summary>
    public Color sunColor = new(1f, 0.92f, 0.78f);
    /// <summary>Strength of the sunlight.</summary>
    public float sunIntensity = 1f;
    /// <summary>Whether distance fog is on.</summary>
    public bool fog = true;
    /// <summary>How the fog thickens.</summary>
    public FogMode fogMode = FogMode.Linear;
    /// <summary>Distance where linear fog starts.</summary>
    public float fogStartDistance = 30f;
    /// <summary>Distance where linear fog is full.</summary>
    public float fogEndDistance = 120f;
    /// <summary>Density of exponential fog.</summary>
    public float fogDensity = 0.01f;

    /// <summary>Writes the set-up into the render settings.</summary>
    public void Apply()
    {
        RenderSettings.ambientSkyColor = ambientSkyColor;
        RenderSettings.ambientEquatorColor = ambientEquatorColor;
        RenderSettings.ambientGroundColor = ambientGroundColor;
        RenderSettings.sunDirection = sunDirection;
        RenderSettings.sunColor = sunColor;
        RenderSettings.sunIntensity = sunIntensity;
        RenderSettings.fog = fog;
        RenderSettings.fogMode = fogMode;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
        RenderSettings.fogDensity = fogDensity;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Apply();
}
