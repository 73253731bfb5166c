namespace Skerry.Game;

/// <summary>
/// Additive loading of sequentially numbered scenes (<see cref="startSceneName"/> followed by <see cref="index"/>):
/// each load rebuilds the walkable surface when it arrives and unloads the scene this loader came with.
/// </summary>
public class LoadNext : Behaviour
{
    /// <summary>The loader of the running scenes.</summary>
    public static LoadNext? instance;
    /// <summary>The scenes' common name, before their number.</summary>
    public string startSceneName = "";
    /// <summary>Root objects moved along before a scene is unloaded.</summary>
    public SceneObject?[] KeepOnUnload = Array.Empty<SceneObject?>();
    /// <summary>The number of the next scene to load.</summary>
    public int index = 2;

    /// <summary>The name of the next scene to load.</summary>
    public string SceneName => startSceneName + index;

    /// <inheritdoc/>
    protected override void Start()
    {
        instance = this;
        Log.Info("next scene to load is " + SceneName);
    }

    /// <summary>Loads the next scene additively and unloads the one before it.</summary>
    public void Load()
    {
        AsyncOperation? op = SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
        // A scene that cannot be had was logged; the scene the player stands in must then stay.
        if (op == null) return;
        GenerateGround? gen = GenerateGround.For(this, "the next scene's surface is not baked when it arrives");
        if (gen != null) op.completed += gen.Build;
        Unload(index - 1);
        index++;
    }

    /// <summary>Moves the player's parent and the kept objects into scene <paramref name="id"/>, then unloads this loader's scene.</summary>
    public void Unload(int id)
    {
        Scene? target = SceneManager.GetSceneByName(startSceneName + id);
        if (target == null)
        {
            Log.Warning($"LoadNext: no loaded scene '{startSceneName}{id}' to keep the player in; nothing is unloaded", this);
            return;
        }
        SceneNode? parent = SceneObject.FindObjectOfType<Player>()?.node.parent;
        if (parent != null) MoveRoot(parent.sceneObject, target);
        foreach (SceneObject? o in KeepOnUnload)
            if (o != null) MoveRoot(o, target);
        if (sceneObject.scene != target) SceneManager.UnloadSceneAsync(sceneObject.scene);
    }

    /// <summary>Only a root object changes scene: an object under another goes with its root.</summary>
    static void MoveRoot(SceneObject o, Scene target)
    {
        SceneNode n = o.node;
        while (n.parent != null) n = n.parent;
        if (n.sceneObject.scene != target) SceneManager.MoveGameObjectToScene(n.sceneObject, target);
    }
}
