namespace Skerry.Game;

/// <summary>A section of an island: holds the companion's script for it.</summary>
public class IslandSection : Behaviour
{
    /// <summary>Enables the script's extra log lines.</summary>
    public bool DebugMode;

    /// <summary>Times the section was asked for its next action.</summary>
    public int actionRequests;

    /// <summary>Dispatches the section's next scripted action.</summary>
    public virtual void GetNextAction() => actionRequests++;
}
