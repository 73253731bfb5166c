namespace Skerry.Game;

/// <summary>
/// Asks the level's <see cref="ZoneLerp"/> to blend to this zone's palette entries when its signal turns true; -1 leaves
/// a channel alone. A false value blends nothing back.
/// </summary>
/// <remarks>
/// When <see cref="island"/> is the level driver's island at the scene's first frame (play restored there), the zone's
/// palette is set at once, so the atmosphere starts on it rather than blending in from another island's.
/// </remarks>
public class LerpActivator : BaseTriggerActivated
{
    ZoneLerp? lerpManager = null;
    int gradient = -1;
    int fog = -1;
    int cameraBackground = -1;
    float transitionTime = 5f;
    /// <summary>The island this zone belongs to (may be absent).</summary>
    public Island? island;
    int createdFrame;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        createdFrame = Time.frameCount;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // Only at the scene's start: an island shown later blends in when it is reached.
        if (island == null || lerpManager == null || Time.frameCount - createdFrame > 1) return;
        GenerateGround? driver = GenerateGround.For(this, "no island is current, so none starts blended in");
        if (driver != null && ReferenceEquals(driver.GetCurrentIsland(), island)) Apply(0f);
    }

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (cond) Apply(transitionTime);
    }

    void Apply(float time)
    {
        if (lerpManager == null || !lerpManager.IsAlive) return;
        if (fog != -1) lerpManager.ApplyNewFog(fog, time);
        if (gradient != -1) lerpManager.ApplyNewGradient(gradient, time);
        if (cameraBackground != -1) lerpManager.ApplyNewBackground(cameraBackground, time);
    }
}
