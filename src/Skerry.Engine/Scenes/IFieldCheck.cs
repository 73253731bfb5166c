namespace Skerry.Engine;

/// <summary>
/// A component that can tell, from the values a scene gave its fields alone, that it cannot work: a list that must not
/// be empty, a time that must be positive. <c>skerry validate</c> asks every component of every scene, part and prefab
/// that implements it, without running anything.
/// </summary>
/// <remarks>
/// Called on staged objects: fields and references are set, but no lifecycle method has run and the world may not
/// be playing. Implementations only read their own fields (and the fields of what those refer to).
/// </remarks>
public interface IFieldCheck
{
    /// <summary>Adds one entry per problem: the field at fault and the reason, written for the level designer.</summary>
    void CheckFields(List<(string field, string reason)> problems);
}
