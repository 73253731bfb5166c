using System.Collections;

namespace Skerry.Game;

/// <summary>Opens and closes a menu panel with a key (Esc), the gamepad's Start or a button.</summary>
/// <remarks>
/// A panel that carries a <see cref="CanvasGroup"/> fades in and out over <see cref="fadeTime"/> rather than popping;
/// while it fades out it takes no clicks, and a toggle then opens it again from where the fade has got to.
/// </remarks>
public class PanelToggle : Behaviour
{
    /// <summary>The panel to show and hide.</summary>
    public SceneObject? panel;
    /// <summary>The key that toggles it.</summary>
    public Key key = Key.Escape;
    /// <summary>A button that toggles it too (the settings button, or the panel's close button).</summary>
    public Button? button;
    /// <summary>Seconds a panel with a <see cref="CanvasGroup"/> takes to fade in or out; 0 shows and hides it at once.</summary>
    public float fadeTime = 0.2f;

    /// <inheritdoc/>
    protected override void Start() => button?.onClick.AddListener(Toggle);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (panel != null && Input.GetKeyDown(key)) Toggle();
    }

    /// <summary>Flips the panel.</summary>
    public void Toggle()
    {
        if (panel == null) return;
        CanvasGroup? group = panel.GetComponent<CanvasGroup>();
        if (group == null || !(fadeTime > 0f))
        {
            panel.SetActive(!panel.activeSelf);
            return;
        }
        // The group's interactable flag says which way the panel is going, whichever toggle of it started the fade.
        bool open = !(panel.activeSelf && group.interactable);
        if (open && !panel.activeSelf) group.alpha = 0f;
        group.interactable = open;
        group.blocksRaycasts = open;
        panel.SetActive(true);
        // The routine runs on the panel's own group, so it goes on when this toggle sits inside the panel.
        group.StartRoutine(Fade(group));
    }

    IEnumerator Fade(CanvasGroup group)
    {
        while (true)
        {
            bool open = group.interactable;
            group.alpha = Mathf.MoveTowards(group.alpha, open ? 1f : 0f, Time.deltaTime / fadeTime);
            if (group.alpha == (open ? 1f : 0f))
            {
                if (!open) group.sceneObject.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }
}
