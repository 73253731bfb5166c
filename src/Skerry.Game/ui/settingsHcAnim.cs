using System.Collections;
using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// The settings button in a corner that unfolds into its small menu: over 0.4 seconds the container and the scaling
/// buttons grow from nothing, the other buttons bounce once and the main button swells along its curve; closing plays
/// the same backwards. Presses of the main button during either are ignored.
/// </summary>
public class settingsHcAnim : Behaviour
{
    /// <summary>How long opening or closing takes.</summary>
    public const float Duration = 0.4f;
    RectNode? mainButton = null;
    RectNode? movement = null;
    // The column's group: it fades in as the column unfolds and out as it folds.
    CanvasGroup? group = null;
    RectNode?[] otherButtons = new RectNode?[3];
    RectNode?[] scalingButtons = new RectNode?[1];
    SoundMenuUI? soundUI = null;
    AnimationCurve? mainButtonCurve = null;
    AnimationCurve? otherButtonCurve = null;
    /// <summary>Animation time: 0 closed, 0.4 open.</summary>
    public float timer;
    Vector2 buttonSize;
    Vector2 movementScale;
    bool animRunning;
    bool isOpen;
    /// <summary>The key that opens and closes the menu (and first closes the sound panel when it is open).</summary>
    public Key key = Key.Escape;
    bool _toggleAfter;

    /// <summary>The menu is open or opening.</summary>
    public bool IsOpen => isOpen;
    /// <summary>An opening or closing is running.</summary>
    public bool AnimRunning => animRunning;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (mainButton != null) buttonSize = mainButton.sizeDelta;
        if (movement != null)
        {
            movementScale = new Vector2(movement.localScale.X, movement.localScale.Y);
            movement.localScale = Vector3.Zero;
        }
        if (group != null) group.alpha = 0f;
        foreach (RectNode? b in scalingButtons) b?.sceneObject.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (key == Key.None || !Input.GetKeyDown(key)) return;
        if (soundUI != null && soundUI.isOpen)
        {
            soundUI.OnlyDeactivate();
            return;
        }
        // A key pressed while the menu moves is kept for when it stops, so Esc twice in a row opens and closes.
        if (animRunning) _toggleAfter = !_toggleAfter;
        else OpenCloseMain();
    }

    /// <summary>The main button: opens the menu, or closes it; ignored while it moves.</summary>
    public void OpenCloseMain()
    {
        if (animRunning) return;
        StartRoutine(PlayAnimation(!isOpen));
        isOpen = !isOpen;
    }

    /// <summary>Closes the menu, only when it and the sound panel are open.</summary>
    public void OnlyCloseMain()
    {
        if (animRunning || soundUI == null || !soundUI.isOpen || !isOpen) return;
        StartRoutine(PlayAnimation(false));
        isOpen = false;
    }

    IEnumerator PlayAnimation(bool open)
    {
        if (open)
            foreach (RectNode? b in scalingButtons) b?.sceneObject.SetActive(true);
        animRunning = true;
        float d = open ? 1f : -1f;
        timer = open ? 0f : Duration;
        while (open ? timer <= Duration : timer >= 0f)
        {
            timer += Time.deltaTime * d;
            if (group != null) group.alpha = Mathf.Clamp01(timer * 4f);
            if (mainButton != null)
                mainButton.sizeDelta = timer <= 0.5f ? Blend(buttonSize, buttonSize + new Vector2(100, 100), Eval(mainButtonCurve, timer * 2f)) : buttonSize;
            if (timer <= 0.25f)
            {
                foreach (RectNode? b in scalingButtons) if (b != null) b.sizeDelta = Blend(Vector2.Zero, buttonSize, timer * 4f);
                if (movement != null)
                {
                    Vector2 s = Blend(Vector2.Zero, movementScale, timer * 4f);
                    movement.localScale = new Vector3(s, 0f);
                }
            }
            else
            {
                if (movement != null) movement.localScale = new Vector3(movementScale, 0f);
                foreach (RectNode? b in scalingButtons) if (b != null) b.sizeDelta = buttonSize;
            }
            if (timer > 0.2f)
            {
                Vector2 size = timer <= 0.35f ? Blend(buttonSize, buttonSize + new Vector2(80, 80), Eval(otherButtonCurve, (timer - 0.2f) / 0.15f)) : buttonSize;
                foreach (RectNode? b in otherButtons) if (b != null) b.sizeDelta = size;
            }
            yield return null;
        }
        if (!open)
            foreach (RectNode? b in scalingButtons) b?.sceneObject.SetActive(false);
        animRunning = false;
        if (_toggleAfter)
        {
            _toggleAfter = false;
            OpenCloseMain();
        }
        yield return null;
    }

    static float Eval(AnimationCurve? c, float t) => c?.Evaluate(t) ?? 0f;

    static Vector2 Blend(Vector2 a, Vector2 b, float k) => a + (b - a) * Mathf.Clamp01(k);
}
