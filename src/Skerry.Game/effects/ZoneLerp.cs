using System.Collections;

namespace Skerry.Game;

/// <summary>
/// A level's atmosphere: three palettes (fog meshes, ambient gradient, camera background) and a blend to an entry of
/// each, asked for by <see cref="LerpActivator"/>. The three channels blend independently; a new request for a
/// channel replaces its running blend and starts from the values that one had reached.
/// </summary>
/// <remarks>
/// The ambient gradient is written through <see cref="lighting"/> (the scene's one writer of light and fog) when it is
/// set, else straight into the render settings. While there is no main camera (a scene switch) the background blend
/// waits. Each blend routine allocates once, when it starts.
/// </remarks>
public class ZoneLerp : Behaviour
{
    static readonly int ColorId = Shader.PropertyToID("_Color");

    LightGradient[] gradients = Array.Empty<LightGradient>();
    Fogs[] fogs = Array.Empty<Fogs>();
    Color[] cameraBackgroundColor = Array.Empty<Color>();
    MeshRenderer? verticalFog = null;
    MeshRenderer? distanceFog = null;
    /// <summary>The scene's lighting component, through which the ambient gradient is written.</summary>
    public SceneLighting? lighting;

    Material? vertFog, distFog;
    int alphaID;
    bool prepared;
    Routine? changingFog, changingGradient, changingBackground;
    Color sky, equator, ground;

    /// <summary>The fog palette.</summary>
    public ReadOnlySpan<Fogs> fogPalette => fogs;
    /// <summary>The light palette.</summary>
    public ReadOnlySpan<LightGradient> lightPalette => gradients;
    /// <summary>The background palette.</summary>
    public ReadOnlySpan<Color> backgroundPalette => cameraBackgroundColor;

    /// <inheritdoc/>
    protected override void Start() => Prepare();

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        alphaID = Shader.PropertyToID("_Alpha");
        if (verticalFog != null && verticalFog.IsAlive) vertFog = verticalFog.material;
        if (distanceFog != null && distanceFog.IsAlive) distFog = distanceFog.material;
    }

    /// <summary>Blends both fog meshes to a fog palette entry over <paramref name="maxTime"/> seconds.</summary>
    public void ApplyNewFog(int fogIndex, float maxTime)
    {
        if ((uint)fogIndex >= (uint)fogs.Length)
        {
            Log.Error("Invalid fog index", this);
            return;
        }
        Prepare();
        StopRoutine(changingFog);
        changingFog = StartRoutine(ApplyFog(fogIndex, maxTime));
    }

    /// <summary>Blends the ambient gradient to a light palette entry over <paramref name="maxTime"/> seconds.</summary>
    public void ApplyNewGradient(int gradientIndex, float maxTime)
    {
        if ((uint)gradientIndex >= (uint)gradients.Length)
        {
            Log.Error("Invalid gradient index", this);
            return;
        }
        StopRoutine(changingGradient);
        changingGradient = StartRoutine(ApplyGradient(gradientIndex, maxTime));
    }

    /// <summary>Blends the main camera's background to a palette colour over <paramref name="maxTime"/> seconds.</summary>
    public void ApplyNewBackground(int backgroundIndex, float maxTime)
    {
        if ((uint)backgroundIndex >= (uint)cameraBackgroundColor.Length)
        {
            Log.Error("Invalid background index", this);
            return;
        }
        StopRoutine(changingBackground);
        changingBackground = StartRoutine(ApplyBackground(backgroundIndex, maxTime));
    }

    IEnumerator ApplyFog(int index, float maxTime)
    {
        Fogs target = fogs[index];
        float alphaVert = distFog != null ? distFog.GetFloat(alphaID) : 0f;
        Color colorVert = vertFog != null ? vertFog.GetColor(ColorId) : target.verticalFog;
        Color colorDist = distFog != null ? distFog.GetColor(ColorId) : target.distanceFog.color;
        float timer = 0f;
        while (timer < maxTime)
        {
            timer += Time.deltaTime;
            float k = MathF.Min(1f, timer / maxTime);
            vertFog?.SetColor(ColorId, Color.Lerp(colorVert, target.verticalFog, k));
            distFog?.SetColor(ColorId, Color.Lerp(colorDist, target.distanceFog.color, k));
            distFog?.SetFloat(alphaID, alphaVert + (target.distanceFog.alpha - alphaVert) * k);
            yield return null;
        }
        vertFog?.SetColor(ColorId, target.verticalFog);
        distFog?.SetColor(ColorId, target.distanceFog.color);
        distFog?.SetFloat(alphaID, target.distanceFog.alpha);
        yield return null;
    }

    IEnumerator ApplyGradient(int index, float maxTime)
    {
        Log.Info("Applying gradient " + index, this);
        LightGradient target = gradients[index];
        sky = RenderSettings.ambientSkyColor;
        equator = RenderSettings.ambientEquatorColor;
        ground = RenderSettings.ambientGroundColor;
        float timer = 0f;
        while (timer < maxTime)
        {
            timer += Time.deltaTime;
            float k = MathF.Min(1f, timer / maxTime);
            SetAmbient(Color.Lerp(sky, target.skyColor, k), Color.Lerp(equator, target.equatorColor, k), Color.Lerp(ground, target.groundColor, k));
            yield return null;
        }
        SetAmbient(target.skyColor, target.equatorColor, target.groundColor);
        yield return null;
    }

    void SetAmbient(Color skyColor, Color equatorColor, Color groundColor)
    {
        if (lighting != null && lighting.IsAlive)
        {
            lighting.ambientSkyColor = skyColor;
            lighting.ambientEquatorColor = equatorColor;
            lighting.ambientGroundColor = groundColor;
            lighting.Apply();
            return;
        }
        RenderSettings.ambientSkyColor = skyColor;
        RenderSettings.ambientEquatorColor = equatorColor;
        RenderSettings.ambientGroundColor = groundColor;
    }

    IEnumerator ApplyBackground(int index, float maxTime)
    {
        Color target = cameraBackgroundColor[index];
        Camera? cam = Camera.main;
        while (cam == null)
        {
            yield return null;
            cam = Camera.main;
        }
        Color colorOrigin = cam.backgroundColor;
        float timer = 0f;
        while (timer < maxTime)
        {
            cam = Camera.main;
            if (cam != null)
            {
                timer += Time.deltaTime;
                cam.backgroundColor = Color.Lerp(colorOrigin, target, MathF.Min(1f, timer / maxTime));
            }
            yield return null;
        }
        cam = Camera.main;
        if (cam != null) cam.backgroundColor = target;
        yield return null;
    }
}
