namespace Skerry.Engine;

/// <summary>An asynchronous scene load or unload, advanced one step per frame in phase 4.</summary>
internal sealed class SceneLoadOperation : AsyncOperation
{
    readonly string? _name;
    readonly int _buildIndex;
    readonly LoadSceneMode _mode;
    readonly Scene? _unload;
    SceneBuilder? _staged;

    public SceneLoadOperation(string name, int buildIndex, LoadSceneMode mode)
    {
        _name = name;
        _buildIndex = buildIndex;
        _mode = mode;
    }

    public SceneLoadOperation(Scene unload) => _unload = unload;

    /// <summary>The scene once loaded.</summary>
    public Scene? scene { get; private set; }

    /// <summary>One frame's step; true when finished.</summary>
    public bool Step(SceneRegistry registry)
    {
        if (_unload != null)
        {
            registry.Unload(_unload);
            Complete();
            return true;
        }
        if (_staged == null)
        {
            // First step: read and build; the scene then waits at 0.9 for activation.
            _staged = registry.Stage(_name!);
            progress = 0.9f;
            if (_staged.errors.Count > 0)
            {
                SceneRegistry.LogRefusal(_name!, _staged);
                Complete();
                return true;
            }
            return false;
        }
        if (!allowSceneActivation) return false;
        scene = registry.Activate(_staged, _name!, _buildIndex, _mode);
        Complete();
        return true;
    }
}
