namespace Skerry.Engine;

/// <summary>
/// A component that can tell from its designer-set values alone that they cannot work, so that <c>skerry validate</c>
/// reports it without running the scene.
/// </summary>
public interface IDesignCheck
{
    /// <summary>Adds one (field, reason) pair per problem.</summary>
    /// <remarks>
    /// Called on a staged object that never runs: its fields are set and its references resolved, but no
    /// <c>OnValidate</c>, <c>Awake</c> or any other callback has run, and no world services are to be used.
    /// </remarks>
    void CheckDesign(List<(string field, string reason)> problems);
}
