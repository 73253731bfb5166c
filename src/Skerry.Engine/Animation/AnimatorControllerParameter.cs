namespace Skerry.Engine;

/// <summary>A parameter declared by an animator controller: its name, id, kind and default value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, double defaultValue)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
        this.defaultValue = defaultValue;
    }

    /// <summary>The parameter's name.</summary>
    public string name { get; }
    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int nameHash { get; }
    /// <summary>The parameter's kind.</summary>
    public AnimatorControllerParameterType type { get; }
    /// <summary>The starting value of a float parameter.</summary>
    public float defaultFloat => (float)defaultValue;
    /// <summary>The starting value of an int parameter.</summary>
    public int defaultInt => (int)defaultValue;
    /// <summary>The starting value of a bool parameter.</summary>
    public bool defaultBool => defaultValue != 0;

    internal readonly double defaultValue;
}
