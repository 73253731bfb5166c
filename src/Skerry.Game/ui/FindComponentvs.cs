using System.Diagnostics;
using System.Globalization;

namespace Skerry.Game;

/// <summary>A timing probe: at its first frame it times three ways of finding the boxes and logs each.</summary>
public class FindComponentvs : Behaviour
{
    /// <summary>Searched with all its children at once.</summary>
    public SceneObject? fatherOfComponents;
    /// <summary>Each searched with its children for its first box.</summary>
    public List<SceneObject?> individualComponentsParents = new();
    /// <summary>Each asked for its own box.</summary>
    public List<SceneObject?> individualComponents = new();
    /// <summary>The first box under each of <see cref="individualComponentsParents"/>.</summary>
    public List<MovingBox?> boxesResultIndividualParent = new();
    /// <summary>The box of each of <see cref="individualComponents"/> (or none).</summary>
    public List<MovingBox?> boxesResultIndividual = new();
    /// <summary>Every box under <see cref="fatherOfComponents"/>.</summary>
    public MovingBox[] boxesResultParent = Array.Empty<MovingBox>();

    /// <inheritdoc/>
    protected override void Start()
    {
        var watch = Stopwatch.StartNew();
        boxesResultParent = fatherOfComponents?.GetComponentsInChildren<MovingBox>() ?? Array.Empty<MovingBox>();
        Log.Info("Elapsed Time for parent is " + Ms(watch) + "ms", this);

        watch.Restart();
        foreach (SceneObject? o in individualComponentsParents) boxesResultIndividualParent.Add(o?.GetComponentInChildren<MovingBox>());
        Log.Info("Elapsed Time for individual parents is " + Ms(watch) + "ms", this);

        watch.Restart();
        foreach (SceneObject? o in individualComponents) boxesResultIndividual.Add(o?.GetComponent<MovingBox>());
        Log.Info("Elapsed Time for individual is " + Ms(watch) + "ms", this);
    }

    static string Ms(Stopwatch w) => w.Elapsed.TotalMilliseconds.ToString("0.####", CultureInfo.InvariantCulture);
}
