using System.Collections;

namespace Skerry.Game;

/// <summary>Fades one mesh to transparent each time its signal turns true; the object stays active at alpha 0.</summary>
public class AlphaEffect : BaseTriggerActivated
{
    static readonly int ColorId = Shader.PropertyToID("_Color");

    float transitionTime = 2f;
    MeshRenderer? mesh = null;
    Material? material;
    Color startColor;

    /// <summary>The mesh's own material, fetched at the first frame.</summary>
    public Material? Material => material;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (mesh != null) material = mesh.material;
    }

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond) return;
        if (material == null && mesh != null) material = mesh.material;
        if (material == null)
        {
            Log.Warning("AlphaEffect " + name + " has no mesh to fade", this);
            return;
        }
        if (!sceneObject.activeInHierarchy) return;
        StartRoutine(Fade(material));
    }

    IEnumerator Fade(Material m)
    {
        // The fog's own tint would write the colour back every frame.
        MovingFogEffect? fog = mesh?.GetComponent<MovingFogEffect>();
        if (fog != null) fog.enabled = false;
        startColor = m.GetColor(ColorId);
        float elapsed = 0f;
        while (elapsed < transitionTime)
        {
            elapsed += Time.deltaTime;
            Apply(m, Math.Min(1f, elapsed / transitionTime));
            yield return null;
        }
        // A zero time fades at once.
        Apply(m, 1f);
        yield return null;
    }

    void Apply(Material m, float k) => m.SetColor(ColorId, new Color(startColor.r, startColor.g, startColor.b, startColor.a * (1f - k)));
}
