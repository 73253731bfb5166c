using System.Numerics;

namespace Skerry.Game;

/// <summary>The scene's light and air: hemisphere ambient colours, the sun and the distance fog, applied when it wakes.</summary>
public class SceneLook : Behaviour
{
    /// <summary>Ambient light from above.</summary>
    public Color ambientSky = new(0.75f, 0.7f, 0.8f, 1f);
    /// <summary>Ambient light from the horizon.</summary>
    public Color ambientEquator = new(0.6f, 0.5f, 0.5f, 1f);
    /// <summary>Ambient light from below.</summary>
    public Color ambientGround = new(0.3f, 0.25f, 0.25f, 1f);
    /// <summary>Direction the sunlight travels in.</summary>
    public Vector3 sunDirection = new(-0.4f, -0.6f, 0.7f);
    /// <summary>Colour of the sun.</summary>
    public Color sunColor = new(1f, 0.85f, 0.7f, 1f);
    /// <summary>Strength of the sun.</summary>
    public float sunIntensity = 1f;
    /// <summary>Whether there is distance fog.</summary>
    public bool fog = true;
    /// <summary>Distance at which the fog starts.</summary>
    public float fogStart = 25f;
    /// <summary>Distance at which the fog is complete.</summary>
    public float fogEnd = 70f;

    /// <inheritdoc/>
    protected override void Awake() => Apply();

    /// <summary>Writes these values into the render settings.</summary>
    public void Apply()
    {
        RenderSettings.ambientSkyColor = ambientSky;
        RenderSettings.ambientEquatorColor = ambientEquator;
        RenderSettings.ambientGroundColor = ambientGround;
        RenderSettings.sunDirection = sunDirection;
        RenderSettings.sunColor = sunColor;
        RenderSettings.sunIntensity = sunIntensity;
        RenderSettings.fog = fog;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
    }
}
