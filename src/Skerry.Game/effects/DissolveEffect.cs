using System.Collections;

namespace Skerry.Game;

/// <summary>
/// Dissolves a set of meshes away (<see cref="hide"/>) or makes them materialise each time its signal turns true,
/// switching their objects off at the end of a dissolve, or on (with a rebuild of the walkable surface) before a
/// materialise begins.
/// </summary>
/// <remarks>
/// A dissolve away leaves the walkable surface as it was: what stood there keeps blocking it until something else
/// rebuilds it.
/// </remarks>
public class DissolveEffect : BaseTriggerActivated, IFieldCheck
{
    static readonly int DissolveAmount = Shader.PropertyToID("_DissolveAmount");

    bool hide = true;
    float transitionTime = 2f;
    MeshRenderer?[] meshs = Array.Empty<MeshRenderer?>();
    Material?[] allMaterials = Array.Empty<Material?>();
    float[] dissolveStartAmount = Array.Empty<float>();
    SceneObject?[] objectsToChange = Array.Empty<SceneObject?>();

    /// <summary>The dissolve amount of mesh <paramref name="i"/>'s material (1 gone, its start amount whole).</summary>
    public float AmountOf(int i) => i < allMaterials.Length && allMaterials[i] != null ? allMaterials[i]!.GetFloat(DissolveAmount) : float.NaN;

    /// <summary>A problem with the designer's lists, or null.</summary>
    public string? Problem()
    {
        int meshes = meshs?.Length ?? 0, starts = dissolveStartAmount?.Length ?? 0;
        if (meshes == 0 || meshes <= starts) return null;
        return starts == 0
            ? "has " + meshes + " meshes but no start amounts; it never dissolves"
            : "has " + meshes + " meshes but only " + starts + " start amounts; the missing ones are taken as 0 (whole)";
    }

    /// <inheritdoc/>
    public void CheckFields(List<(string field, string reason)> problems)
    {
        string? problem = Problem();
        if (problem != null) problems.Add(("dissolveStartAmount", problem));
    }

    /// <inheritdoc/>
    protected override void OnValidate()
    {
        meshs ??= Array.Empty<MeshRenderer?>();
        dissolveStartAmount ??= Array.Empty<float>();
        objectsToChange ??= Array.Empty<SceneObject?>();
        string? problem = Problem();
        if (problem != null) Log.Warning("DissolveEffect " + name + " " + problem, this);
    }

    /// <inheritdoc/>
    protected override void Start() => FetchMaterials();

    void FetchMaterials()
    {
        if (allMaterials.Length == meshs.Length) return;
        allMaterials = new Material?[meshs.Length];
        for (int i = 0; i < meshs.Length; i++)
        {
            MeshRenderer? m = meshs[i];
            allMaterials[i] = m != null ? m.material : null;
            if (!hide) allMaterials[i]?.SetFloat(DissolveAmount, 1f);
        }
    }

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond) return;
        FetchMaterials();
        if (!sceneObject.activeInHierarchy)
        {
            Log.Warning("DissolveEffect " + name + " is on an inactive object; nothing dissolves", this);
            return;
        }
        StartRoutine(Dissolve());
    }

    float StartAmount(int i) => i < dissolveStartAmount.Length ? dissolveStartAmount[i] : 0f;

    IEnumerator Dissolve()
    {
        // Nothing to say where the first mesh is whole: nothing to blend from or to.
        if (allMaterials.Length == 0 || allMaterials[0] == null || dissolveStartAmount.Length == 0) yield break;
        float first = allMaterials[0]!.GetFloat(DissolveAmount);
        if (hide && first == 1f) yield break;
        if (!hide)
        {
            if (first == StartAmount(0)) yield break;
            foreach (SceneObject? o in objectsToChange) o?.SetActive(true);
            foreach (MeshRenderer? m in meshs) m?.sceneObject.SetActive(true);
            NavMeshSurface? surface = GenerateGround.For(this, "the walkable surface is not rebuilt when objects appear")?.GetCurrentSurface();
            if (surface != null && surface.isActiveAndEnabled) surface.UpdateNavMesh(surface.navMeshData);
        }
        float elapsed = 0f;
        while (elapsed < transitionTime)
        {
            elapsed += Time.deltaTime;
            Apply(Math.Min(1f, elapsed / transitionTime));
            yield return null;
        }
        // A zero time applies the end state at once.
        Apply(1f);
        if (hide)
        {
            foreach (SceneObject? o in objectsToChange) o?.SetActive(false);
            foreach (MeshRenderer? m in meshs) m?.sceneObject.SetActive(false);
        }
        yield return null;
    }

    void Apply(float k)
    {
        for (int i = 0; i < allMaterials.Length; i++)
        {
            Material? m = allMaterials[i];
            if (m == null) continue;
            float s = StartAmount(i);
            m.SetFloat(DissolveAmount, hide ? s + (1f - s) * k : 1f + (s - 1f) * k);
        }
    }
}
