using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// A developer's level selector: one numbered button per island, each reloading the game there. Its opener is hidden
/// until Escape is pressed twice in quick succession, so that a single Escape still belongs to the settings panel.
/// </summary>
public class DebugSystem : Behaviour
{
    /// <summary>Opens and closes the list; itself shown and hidden by a double Escape.</summary>
    public Button? show;
    /// <summary>The button copied once per island.</summary>
    public Button? prefab;
    /// <summary>Whose islands are listed and reloaded.</summary>
    public SaveSystemManager? saveSystemManager;
    /// <summary>Where the copies go; its object is the list that is shown and hidden.</summary>
    public SceneNode? parent;
    /// <summary>Longest time between the two Escape presses that toggle the opener, in seconds.</summary>
    public float doublePressTime = 0.4f;
    /// <summary>Space between two copies in the list, in interface units.</summary>
    public float spacing = 8f;

    float _lastEscape = float.NegativeInfinity;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (saveSystemManager == null)
        {
            Log.Error("Debug System is in the scene, but no SaveSystemManager has been applied. Deactivating", this);
            enabled = false;
            return;
        }
        if (prefab != null && parent != null)
        {
            int n = saveSystemManager.numLevel();
            for (int i = 0; i < n; i++) MakeButton(i);
        }
        parent?.sceneObject.SetActive(false);
        show?.onClick.AddListener(ToggleList);
    }

    void MakeButton(int island)
    {
        SceneObject copy = SceneObject.Instantiate(prefab!.sceneObject, parent);
        copy.name = "Level " + (island + 1);
        if (copy.node is RectNode rect && prefab.node is RectNode template)
            rect.anchoredPosition = template.anchoredPosition + new Vector2(island * (template.sizeDelta.X + spacing), 0f);
        copy.SetActive(true);
        Text? label = copy.GetComponentInChildren<Text>(true);
        if (label != null) label.text = (island + 1).ToString();
        SaveSystemManager save = saveSystemManager!;
        copy.GetComponent<Button>()?.onClick.AddListener(() => save.ReloadAt(island));
    }

    /// <summary>
    /// True once a developer has opened the level selector in this run (or SKERRY_DEV=1 is set): the developer's
    /// readouts show from then on.
    /// </summary>
    public static bool developer => s_dev || s_revealedIn != null && ReferenceEquals(s_revealedIn, World.Current);
    static readonly bool s_dev = Environment.GetEnvironmentVariable("SKERRY_DEV") == "1";
    static World? s_revealedIn;

    /// <summary>Shows or hides the list of islands.</summary>
    public void ToggleList()
    {
        SceneObject? list = parent?.sceneObject;
        list?.SetActive(!list.activeSelf);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        float now = Time.unscaledTime;
        if (now - _lastEscape <= doublePressTime)
        {
            SceneObject? opener = show?.sceneObject;
            opener?.SetActive(!opener.activeSelf);
            s_revealedIn = World.Current;
            _lastEscape = float.NegativeInfinity;
        }
        else _lastEscape = now;
    }
}
