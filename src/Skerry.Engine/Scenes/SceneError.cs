namespace Skerry.Engine;

/// <summary>One problem in a scene or prefab file.</summary>
public sealed record SceneError(string file, string? objectId, string? component, string? field, string reason)
{
    /// <summary>The one-line form: "FILE: object 'ID' component 'TYPE' field 'NAME': REASON".</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder(file);
        if (objectId != null || component != null || field != null) sb.Append(':');
        if (objectId != null) sb.Append(" object '").Append(objectId).Append('\'');
        if (component != null) sb.Append(" component '").Append(component).Append('\'');
        if (field != null) sb.Append(" field '").Append(field).Append('\'');
        sb.Append(": ").Append(reason);
        return sb.ToString();
    }
}

/// <summary>A scene or prefab could not be loaded; nothing of it stayed in the world.</summary>
public sealed class SceneLoadException : Exception
{
    /// <summary>Every problem found.</summary>
    public IReadOnlyList<SceneError> errors { get; }

    /// <summary>Makes the exception from the problems found.</summary>
    public SceneLoadException(IReadOnlyList<SceneError> errors)
        : base(errors.Count == 0 ? "scene failed to load" : errors[0] + (errors.Count > 1 ? $" (and {errors.Count - 1} more)" : ""))
        => this.errors = errors;
}
