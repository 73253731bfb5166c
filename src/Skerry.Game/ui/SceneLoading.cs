using System.Collections;

namespace Skerry.Game;

/// <summary>
/// The persistent scene loader. Every switch between scenes is covered by its camera and two full-screen overlays: a
/// blur (its material's "_Radius", 0 to 10) and a brightness colour fade in over the old scene, memory is released,
/// the next scene loads asynchronously, and the overlays fade out onto the new scene's camera. A switch may pass
/// through the quality-check scene, which runs its check before the final scene is loaded.
/// </summary>
/// <remarks>
/// Only one switch runs at a time: a request while one runs is ignored with a warning. Each wait of a switch (the
/// load itself, the quality-check scene's loader, its check, the final scene's <see cref="MenuHelper"/>) gives up
/// after <see cref="WaitLimit"/> seconds with a warning naming the scene: the switch then fades out onto the scene's
/// main camera, and a scene that did not load at all sends the switch back to the menu.
/// </remarks>
public class SceneLoading : Behaviour
{
    /// <summary>Build index of the menu scene.</summary>
    public const int MenuScene = 0;
    /// <summary>Build index of the quality-check scene.</summary>
    public const int QualityScene = 1;
    /// <summary>Seconds a switch waits for any one thing before it goes on without it.</summary>
    public const float WaitLimit = 10f;
    static readonly int RadiusId = Shader.PropertyToID("_Radius");

    /// <summary>The camera that renders while a switch runs.</summary>
    Camera? cam = null;
    /// <summary>The full-screen blur overlay; its material has the float "_Radius".</summary>
    Image? blur = null;
    /// <summary>The full-screen colour overlay.</summary>
    Image? brightness = null;
    /// <summary>The glow on the loader camera, switched on once a switch reaches its scene.</summary>
    BloomEffect? fmb = null;
    Material? blurMat;
    /// <summary>The persistent loader.</summary>
    public static SceneLoading? instance;
    /// <summary>Shown at the start of every load and hidden at its end.</summary>
    public SceneObject? deactivateOnFinishLoad;
    /// <summary>The colour the overlay fades through on a switch that is not dark (the scenes' dusk, never a white flash).</summary>
    public Color veil = Color.white;
    /// <summary>Fade-in rate: progress gained per second.</summary>
    float fiLength = 0.5f;
    /// <summary>Fade-in progress above which the brightness overlay shows.</summary>
    float fiDelayBeforeBright = 0.5f;
    /// <summary>Fade-out rate: progress lost per second.</summary>
    float foLength = 0.3f;
    /// <summary>Fade-out progress at and below which the brightness overlay is no longer updated.</summary>
    float foDelayBeforeBright = 0.2f;

    float temp;
    double fadeClock;
    AsyncOperation? sceneLoading;
    Camera? camNew;
    int _switchingTo = -1;
    /// <summary>The build index this loader's own load is bringing in at the moment, or -1 between its loads.</summary>
    int _loadingIndex = -1;

    /// <summary>The live persistent loader, or null.</summary>
    public static SceneLoading? Live => instance != null && instance.IsAlive ? instance : null;

    /// <summary>True while a switch runs.</summary>
    public bool isLoading => _switchingTo >= 0;

    /// <summary>The fade's progress: 0 clear, 1 covered.</summary>
    public float fadeProgress => temp;

    /// <summary>The blur overlay's "_Radius" now.</summary>
    public float blurRadius => blurMat != null ? blurMat.GetFloat(RadiusId) : 0f;

    /// <summary>The blur overlay's image.</summary>
    public Image? blurImage => blur;

    /// <summary>The colour of the brightness overlay now (its alpha is how much it covers).</summary>
    public Color overlayColor => brightness != null ? brightness.color : Color.clear;

    /// <summary>The loader's camera.</summary>
    public Camera? loaderCamera => cam;

    /// <inheritdoc/>
    protected override void Start()
    {
        SceneLoading? live = Live;
        if (live != null && live != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        SceneObject.DontDestroyOnLoad(sceneObject);
        instance = this;
        SceneManager.sceneLoaded += OnSceneLoaded;
        if (cam == null || blur == null || brightness == null) Log.Info("Scene Loader missing a camera and / or a blur, searching references...");
        Camera? main = Camera.main;
        if (main != null) cam ??= main;
        if (brightness != null) brightness.color = new Color(1f, 1f, 1f, 0f);
        if (blur != null && blur.material != null)
        {
            // Its own copy: the shared material asset may be released with the caches or drawn by another scene.
            blurMat = new Material(blur.material);
            blur.material = blurMat;
        }
        if (cam != null && blur != null && brightness != null) blurMat?.SetFloat(RadiusId, 0f);
        else Log.Warning("Scene Loader missing a camera and / or a blur, need fixing", this);
        Rest(veil);
    }

    /// <summary>
    /// A scene that replaces the shown one while a switch runs, loaded by someone else (a soak's return to its scene,
    /// a reload from the settings), ends the switch at once: going on would fade into a scene that is gone, warn that
    /// it did not load, and refuse the next switch as one already running.
    /// </summary>
    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single || !isLoading || scene.buildIndex == _loadingIndex) return;
        StopAllRoutines();
        sceneLoading = null;
        _loadingIndex = -1;
        camNew = null;
        Finish(Color.white);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // Unsubscribing a handler never added (a second loader that destroyed itself) does nothing.
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    /// <summary>Loads the menu at once, without overlay, and destroys this loader: the menu brings its own.</summary>
    public void LoadMenu()
    {
        if (SceneManager.LoadScene(MenuScene) == null) return;
        StopAllRoutines();
        _switchingTo = -1;
        if (instance == this) instance = null;
        SceneObject.Destroy(sceneObject);
    }

    /// <summary>
    /// Switches to <paramref name="sceneIndex"/>, then (unless -1) on to <paramref name="extraIndex"/> without a check;
    /// <paramref name="isDark"/> tints the overlay black, <paramref name="needSmoothIn"/> fades it in first.
    /// </summary>
    public void LoadMain(int sceneIndex, bool isDark, int extraIndex, bool needSmoothIn)
    {
        if (!CanStart(sceneIndex, extraIndex)) return;
        StartRoutine(Load(sceneIndex, false, extraIndex, isDark, needSmoothIn));
    }

    /// <summary>Switches through the quality-check scene, which runs its check, to <paramref name="sceneIndex"/>.</summary>
    public void LoadOpti(int sceneIndex)
    {
        if (!CanStart(QualityScene, sceneIndex)) return;
        StartRoutine(Load(QualityScene, true, sceneIndex, false, true));
    }

    bool CanStart(int first, int final)
    {
        if (isLoading)
        {
            Log.Warning($"Scene Loader: already switching to scene {_switchingTo}; the switch to scene {(final >= 0 ? final : first)} is ignored", this);
            return false;
        }
        if (!InBuild(first) || (final != -1 && !InBuild(final)))
        {
            Log.Error($"Scene Loader: no scene of build index {(InBuild(first) ? final : first)} in the build list; nothing is loaded", this);
            return false;
        }
        _switchingTo = final >= 0 ? final : first;
        return true;
    }

    static bool InBuild(int index) => index >= 0 && index < SceneManager.sceneCountInBuildSettings;

    static void ClearMemory()
    {
        AssetPackages.UnloadAll(true);
        AssetPackages.ClearCache();
        Resources.UnloadUnusedAssets();
    }

    IEnumerator Load(int startIndex, bool useOptimise, int finalIndex, bool isDark, bool needSmoothIn)
    {
        Color tint = isDark ? Color.black : veil;
        SetRadius(0f);
        if (blur != null) blur.enabled = true;
        SetBrightness(tint, 0f);
        deactivateOnFinishLoad?.SetActive(true);

        MenuHelper? helper = MenuHelper.Live;
        Camera? from = helper?.GetCam();
        if (cam != null && from != null && from.IsAlive) CopyPose(from);
        if (cam != null)
        {
            cam.enabled = true;
            cam.sceneObject.tag = "MainCamera";
        }
        temp = 0f;

        if (needSmoothIn)
        {
            SetRadius(0f);
            StartFadeClock(countThisFrame: true);
            while (temp <= 1f)
            {
                temp += FadeStep() * fiLength;
                SetRadius(temp * 10f);
                if (temp > fiDelayBeforeBright) SetBrightness(tint, (temp - fiDelayBeforeBright) / (1f - fiDelayBeforeBright));
                yield return null;
            }
        }

        SetBrightness(tint, 1f);
        SetRadius(10f);
        yield return Wait.EndOfFrame;

        ClearMemory();
        MenuHelper.Instance = null;
        Scene before = SceneManager.GetActiveScene();
        _loadingIndex = startIndex;
        sceneLoading = SceneManager.LoadSceneAsync(startIndex);
        float waited = 0f;
        while (sceneLoading != null && sceneLoading.progress < 0.9f && waited <= WaitLimit)
        {
            Log.Info("Finishing loading scene...");
            waited += Time.deltaTime;
            yield return null;
        }
        if (sceneLoading != null) sceneLoading.allowSceneActivation = true;
        temp = 1f;
        // A scene with errors completes its load without loading anything; the old scene stays.
        while (sceneLoading != null && !sceneLoading.isDone && waited <= WaitLimit)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        sceneLoading = null;
        _loadingIndex = -1;
        Scene now = SceneManager.GetActiveScene();
        if (now == before || now.buildIndex != startIndex)
        {
            if (startIndex != MenuScene)
            {
                Log.Warning($"Scene Loader: scene {SceneName(startIndex)} did not load; going back to the menu", this);
                StartRoutine(Load(MenuScene, false, -1, isDark, false));
                yield return null;
                yield break;
            }
            Log.Warning($"Scene Loader: scene {SceneName(startIndex)} did not load; fading out onto the scene shown", this);
            yield return FadeOut(tint, OtherMainCamera());
            yield break;
        }

        if (useOptimise)
        {
            waited = 0f;
            while (OptimiseLoader.Live == null && waited <= WaitLimit)
            {
                waited += Time.deltaTime;
                yield return null;
            }
            OptimiseLoader? optimise = OptimiseLoader.Live;
            if (optimise == null) Log.Warning($"Scene Loader: scene {SceneName(startIndex)} holds no OptimiseLoader after {WaitLimit} seconds; going on without the quality check", this);
            else
            {
                optimise.LoadGame(cam, fmb);
                waited = 0f;
                while (optimise.IsAlive && optimise.qualityController != null && optimise.qualityController._runFpsCheck && waited <= WaitLimit)
                {
                    waited += Time.deltaTime;
                    yield return null;
                }
                if (waited > WaitLimit) Log.Warning($"Scene Loader: the quality check of scene {SceneName(startIndex)} did not end after {WaitLimit} seconds; going on", this);
            }
            Log.Info("Finished Quality Control, starting scene loading");
            StartRoutine(Load(finalIndex, false, -1, false, false));
            yield return null;
            yield break;
        }
        if (finalIndex != -1)
        {
            StartRoutine(Load(finalIndex, false, -1, false, false));
            yield return null;
            yield break;
        }

        if (fmb != null) fmb.enabled = true;
        waited = 0f;
        while (MenuHelper.Live == null && waited <= WaitLimit)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        helper = MenuHelper.Live;
        if (helper == null)
        {
            Log.Warning($"Scene Loader: scene {SceneName(startIndex)} holds no MenuHelper after {WaitLimit} seconds; fading out onto its main camera", this);
            yield return FadeOut(tint, OtherMainCamera());
            yield break;
        }
        if (helper.inCinematic)
        {
            Finish(tint);
            yield return null;
            yield break;
        }
        yield return FadeOut(tint, helper.GetCam());
    }

    /// <summary>Starts the fade's clock; the fade-in starts in the frame that asked for it and takes that frame's time.</summary>
    void StartFadeClock(bool countThisFrame = false)
        => fadeClock = Time.realtimeSinceStartup - (countThisFrame ? Time.unscaledDeltaTime : 0f);

    /// <summary>
    /// The fade's time step: the real time since the last frame, not the frame time, which is held to a tenth of a
    /// second a frame. The blur is costly on a slow renderer, and fades timed by held frame times stretched the first
    /// switch into play to twice their length; a step is still kept under a quarter second so that one long frame
    /// (the load's) does not skip a fade. In deterministic runs the real time is the frame times added up.
    /// </summary>
    float FadeStep()
    {
        double now = Time.realtimeSinceStartup;
        float step = (float)(now - fadeClock);
        fadeClock = now;
        return Math.Clamp(step, 0f, 0.25f);
    }

    /// <summary>The final fade onto a camera (none: the loader camera keeps its pose), then the rest state.</summary>
    IEnumerator FadeOut(Color tint, Camera? target)
    {
        camNew = target;
        SetBrightness(tint, 1f);
        temp = 1f;
        StartFadeClock();
        while (temp >= 0f)
        {
            // Following the scene's camera keeps the picture from jumping when the loader camera hands over.
            if (camNew != null && camNew.IsAlive && cam != null) CopyPose(camNew);
            temp -= FadeStep() * foLength;
            SetRadius(temp * 10f);
            if (temp > foDelayBeforeBright) SetBrightness(tint, (temp - foDelayBeforeBright) / (1f - foDelayBeforeBright));
            yield return null;
        }
        if (camNew != null && camNew.IsAlive)
        {
            camNew.enabled = true;
            camNew.depth = 0f;
        }
        camNew = null;
        Finish(tint);
        yield return null;
    }

    void Finish(Color tint)
    {
        Rest(tint);
        _switchingTo = -1;
    }

    void Rest(Color tint)
    {
        if (cam != null)
        {
            cam.enabled = false;
            cam.sceneObject.tag = "Untagged";
        }
        deactivateOnFinishLoad?.SetActive(false);
        SetBrightness(tint, 0f);
        SetRadius(0f);
        if (blur != null) blur.enabled = false;
        temp = 0f;
    }

    /// <summary>The loader camera sees what <paramref name="from"/> sees: its pose, lens and background.</summary>
    void CopyPose(Camera from)
    {
        cam!.node.position = from.node.position;
        cam.node.rotation = from.node.rotation;
        cam.fieldOfView = from.fieldOfView;
        cam.nearClipPlane = from.nearClipPlane;
        cam.farClipPlane = from.farClipPlane;
        cam.backgroundColor = from.backgroundColor;
    }

    /// <summary>An enabled camera tagged "MainCamera" other than the loader's own.</summary>
    Camera? OtherMainCamera()
    {
        foreach (Camera c in Camera.allCameras)
            if (c != cam && c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
        return null;
    }

    void SetRadius(float r) => blurMat?.SetFloat(RadiusId, r);

    void SetBrightness(Color tint, float alpha)
    {
        if (brightness != null) brightness.color = new Color(tint.r, tint.g, tint.b, alpha);
    }

    static string SceneName(int index)
    {
        string? name = SceneManager.GetSceneNameByBuildIndex(index);
        return name != null ? $"'{name}' (build index {index})" : $"of build index {index}";
    }
}
