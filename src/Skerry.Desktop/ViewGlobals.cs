/*
 * Copies the camera position, sun, ambient, fog and clock values once in the constructor, so that
 * each program handed to Apply during the pass gets the same numbers even if RenderSettings
 * changes in between. Apply uploads them and then stamps the program with the pass number, so that
 * comparing the two tells whether a program already holds this pass's values.
 */
using System.Numerics;

namespace Skerry.Desktop;

/// <summary>One camera pass's lighting, fog and time, set once per program per pass.</summary>
internal readonly struct ViewGlobals
{
    public readonly int pass;
    readonly Vector3 _cameraPos, _sunDirection, _sunColor, _sky, _equator, _ground;
    readonly Vector4 _fogColor, _fogParams;
    readonly float _time;

    public ViewGlobals(Camera camera, int pass)
    {
        this.pass = pass;
        _cameraPos = camera.node.position;
        _sunDirection = RenderSettings.sunDirection;
        Color sun = RenderSettings.sunColor;
        // Intensity is folded into the colour without a clamp: (1, 0.5, 0) at intensity 2 is
        // uploaded as (2, 1, 0).
        _sunColor = new Vector3(sun.r, sun.g, sun.b) * RenderSettings.sunIntensity;
        _sky = Rgb(RenderSettings.ambientSkyColor);
        _equator = Rgb(RenderSettings.ambientEquatorColor);
        _ground = Rgb(RenderSettings.ambientGroundColor);
        Color bg = camera.backgroundColor;
        _fogColor = new Vector4(bg.r, bg.g, bg.b, bg.a);
        // Switched-off fog wins over the mode, so the shader gets 0 even when the mode is Linear.
        float mode = !RenderSettings.fog ? 0f : RenderSettings.fogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        _fogParams = new Vector4(mode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity);
        _time = Time.time;
    }

    public void Apply(GpuShader s)
    {
        GpuShader.Set(s.cameraPos, _cameraPos);
        GpuShader.Set(s.sunDirection, _sunDirection);
        GpuShader.Set(s.sunColor, _sunColor);
        GpuShader.Set(s.ambientSky, _sky);
        GpuShader.Set(s.ambientEquator, _equator);
        GpuShader.Set(s.ambientGround, _ground);
        GpuShader.Set(s.fogColor, _fogColor);
        GpuShader.Set(s.fogParams, _fogParams);
        GpuShader.Set(s.time, _time);
        s.boundPass = pass;
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
