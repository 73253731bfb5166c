namespace Skerry.Engine;

/// <summary>Loads and unloads scenes of the running world by build index (assets/scenes/build.json) or name.</summary>
/// <remarks>
/// A synchronous load happens at once. An asynchronous load reads the scene on the first frame after the call
/// (progress 0.9) and activates it on a later frame once <see cref="AsyncOperation.allowSceneActivation"/> is true;
/// <c>completed</c> runs then, in phase 4. A scene with errors is not loaded: each error is logged.
/// </remarks>
public static class SceneManager
{
    static SceneRegistry R => World.Require().scenes;

    /// <summary>Number of loaded scenes.</summary>
    public static int sceneCount => R.count;

    /// <summary>Number of scenes in the build list.</summary>
    public static int sceneCountInBuildSettings => R.build.names.Count;

    /// <summary>The scene name at a build index, or null when the build list has none there.</summary>
    public static string? GetSceneNameByBuildIndex(int buildIndex) => R.Resolve(buildIndex, out _);

    /// <summary>The i-th loaded scene.</summary>
    public static Scene GetSceneAt(int i) => R.At(i);

    /// <summary>The scene new objects go to.</summary>
    public static Scene GetActiveScene() => R.activeScene;

    /// <summary>Makes a loaded scene the active one.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded) return false;
        R.activeScene = scene;
        return true;
    }

    /// <summary>A loaded scene by name, or null.</summary>
    public static Scene? GetSceneByName(string name) => R.ByName(name);

    /// <summary>Loads the scene of a build index now; logs and returns null when it cannot.</summary>
    public static Scene? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        string? name = R.Resolve(buildIndex, out int index);
        if (name == null) return Missing(buildIndex.ToString());
        return R.LoadNow(name, index, mode);
    }

    /// <summary>Loads a scene by name now; logs and returns null when it cannot.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        string? resolved = R.Resolve(name, out int index);
        if (resolved == null) return Missing(name);
        return R.LoadNow(resolved, index, mode);
    }

    /// <summary>Starts loading the scene of a build index over the next frames.</summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        string? name = R.Resolve(buildIndex, out int index);
        if (name == null)
        {
            Missing(buildIndex.ToString());
            return null;
        }
        return R.LoadAsync(name, index, mode);
    }

    /// <summary>Starts loading a scene by name over the next frames.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        string? resolved = R.Resolve(name, out int index);
        if (resolved == null)
        {
            Missing(name);
            return null;
        }
        return R.LoadAsync(resolved, index, mode);
    }

    /// <summary>Unloads a loaded scene at the next frame boundary.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene) => R.UnloadAsync(scene);

    /// <summary>Unloads the loaded scene of a build index at the next frame boundary; null when none is loaded.</summary>
    public static AsyncOperation? UnloadSceneAsync(int buildIndex)
    {
        for (int i = 0; i < R.count; i++)
            if (R.At(i).buildIndex == buildIndex) return R.UnloadAsync(R.At(i));
        return null;
    }

    /// <summary>Moves a root object to another loaded scene.</summary>
    public static void MoveGameObjectToScene(SceneObject obj, Scene scene) => R.Move(obj, scene);

    static Scene? Missing(string what)
    {
        string? problem = R.build.problem;
        Log.Error(problem != null ? $"No scene '{what}': {problem}" : $"No scene '{what}' in the build list or the scenes folder");
        return null;
    }
}
