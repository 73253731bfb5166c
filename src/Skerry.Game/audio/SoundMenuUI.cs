using System.Collections;

namespace Skerry.Game;

/// <summary>
/// The sound panel: a music slider and an effects slider on the mixer's "BgmVlm" and "SfxVlm", and a mute button on
/// "MasterVlm". It opens and closes over about a second, blurring and tinting the game behind it.
/// </summary>
/// <remarks>The levels live in the mixer only: nothing is stored, so every launch starts from the mixer's own
/// levels.</remarks>
public class SoundMenuUI : Behaviour
{
    FxaaPass? fxaaScript = null;
    SceneObject? panel = null;
    CanvasGroup? group = null;
    /// <summary>The mixer holding the three levels.</summary>
    public AudioMixer? mixer;
    /// <summary>Music level as a linear amplitude.</summary>
    public Slider? musicSlider;
    /// <summary>Effects level as a linear amplitude.</summary>
    public Slider? sfxSlider;
    /// <summary>The mute button's picture while muted.</summary>
    public Sprite? muted;
    /// <summary>The mute button's picture while sound is on.</summary>
    public Sprite? unmuted;
    /// <summary>The mute button's image.</summary>
    public Image? buttonImage;
    /// <summary>The panel is open or opening.</summary>
    public bool isOpen;
    /// <summary>Full-screen blur behind the panel; its material has "_Color" and "_Radius".</summary>
    public Image? blur;
    Material? blurMat;
    Color endColor = new(0.74f, 0.74f, 0.74f, 1f);
    /// <summary>Blur radius when fully open.</summary>
    public float endBlur = 9f;
    bool animRunning;
    float timer;

    /// <summary>An open or close animation is running.</summary>
    public bool AnimRunning => animRunning;

    /// <inheritdoc/>
    protected override void Start()
    {
        mixer ??= AudioMixer.main;
        // The panel's own copy: the loader's overlay may share the asset.
        if (blur?.material != null) blur.material = blurMat = new Material(blur.material);
        if (mixer.GetFloat("BgmVlm", out float music) && musicSlider != null) musicSlider.value = Db2Pa(music);
        if (mixer.GetFloat("SfxVlm", out float sfx) && sfxSlider != null) sfxSlider.value = Db2Pa(sfx);
        ShowMute();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (panel == null || !panel.activeSelf || mixer == null) return;
        if (musicSlider != null) mixer.SetFloat("BgmVlm", Pa2Db(musicSlider.value));
        if (sfxSlider != null) mixer.SetFloat("SfxVlm", Pa2Db(sfxSlider.value));
    }

    /// <summary>The mute button: silences everything, or gives the sound back.</summary>
    public void ChangeMasterVolume()
    {
        mixer ??= AudioMixer.main;
        if (!mixer.GetFloat("MasterVlm", out float level)) level = 0f;
        mixer.SetFloat("MasterVlm", level == AudioMixer.MinDecibels ? 0f : AudioMixer.MinDecibels);
        ShowMute();
    }

    /// <summary>Opens the panel, or closes it; ignored while it is opening or closing.</summary>
    public void OpenCloseMain()
    {
        if (animRunning) return;
        blur?.sceneObject.SetActive(true);
        StartRoutine(Anim(!isOpen));
        isOpen = !isOpen;
    }

    /// <summary>Closes the panel when it is open; nothing otherwise.</summary>
    public void OnlyDeactivate()
    {
        if (animRunning || !isOpen) return;
        OpenCloseMain();
    }

    void ShowMute()
    {
        if (buttonImage == null || mixer == null) return;
        mixer.GetFloat("MasterVlm", out float level);
        Sprite? s = level == AudioMixer.MinDecibels ? muted : unmuted;
        if (s != null) buttonImage.sprite = s;
    }

    IEnumerator Anim(bool activate)
    {
        animRunning = true;
        if (activate)
        {
            panel?.SetActive(true);
            if (fxaaScript != null) fxaaScript.enabled = false;
        }
        timer = activate ? 0f : 1f;
        while (activate ? timer <= 1f : timer >= 0f)
        {
            timer += activate ? Time.deltaTime : -Time.deltaTime;
            float k = Mathf.Clamp01(timer);
            if (blurMat != null)
            {
                blurMat.SetColor("_Color", Color.Lerp(Color.white, endColor, k));
                blurMat.SetFloat("_Radius", endBlur * k);
            }
            if (group != null) group.alpha = k;
            yield return null;
        }
        if (!activate)
        {
            panel?.SetActive(false);
            blur?.sceneObject.SetActive(false);
            if (fxaaScript != null) fxaaScript.enabled = true;
        }
        animRunning = false;
        yield return null;
    }

    /// <summary>Decibels to a linear amplitude between 0.0001 and 10.</summary>
    public static float Db2Pa(float db) => MathF.Pow(10f, Math.Clamp(db, -80f, 20f) / 20f);

    /// <summary>A linear amplitude to decibels between -80 and 20 (a slider at 0 gives -80).</summary>
    public static float Pa2Db(float pa) => 20f * MathF.Log10(Math.Clamp(pa, 0.0001f, 10f));
}
