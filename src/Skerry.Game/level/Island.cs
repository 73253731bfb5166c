namespace Skerry.Game;

/// <summary>An island: its sections in play order, its own navigation surface and what appears and disappears with it.</summary>
public class Island : Behaviour
{
    /// <summary>The sections in play order.</summary>
    public IslandSection?[] sections = new IslandSection?[1];
    /// <summary>This island's own surface, used when the driver gives each island its own.</summary>
    public NavMeshSurface? surface;
    /// <summary>Set active when the island becomes current.</summary>
    public SceneObject?[] toActivate = Array.Empty<SceneObject?>();
    /// <summary>Set inactive when the island stops being current.</summary>
    public SceneObject?[] toDeactivate = Array.Empty<SceneObject?>();
    /// <summary>Gives the island's plain blocks their drawn form when it first shows (<see cref="IslandDressing"/>).</summary>
    public bool dress = true;
    /// <summary>The sea's height the cliffs darken towards, when the scene has neither a mist sheet nor an object named "Sea".</summary>
    public float seaLevel = -0.6f;
    int currentSection = -1;

    /// <summary>The section cursor (-1 before the first section).</summary>
    public int currentSectionIndex => currentSection;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (surface != null)
        {
            GenerateGround? driver = GenerateGround.For(this, "the island keeps its own surface as it is");
            if (driver != null && !driver.useNewNavMeshSystem) surface.enabled = false;
        }
        if (dress) IslandDressing.Dress(sceneObject, SeaHeight());
    }

    // The water is drawn on the mist sheet, at its height; without one, at the sea object's.
    float SeaHeight()
    {
        MistSheet? sheet = SceneObject.FindObjectOfType<MistSheet>();
        if (sheet != null) return sheet.node.position.Y;
        return SceneObject.Find("Sea")?.node.position.Y ?? seaLevel;
    }

    /// <summary>Advances the section cursor (staying on the last) and returns that section.</summary>
    public IslandSection? GetNextSection()
    {
        if (sections.Length == 0) return null;
        currentSection++;
        if (currentSection >= sections.Length) currentSection = sections.Length - 1;
        return sections[currentSection];
    }

    /// <summary>The section at the cursor, clamped to the last.</summary>
    public IslandSection? GetCurrentSection()
    {
        if (sections.Length == 0 || currentSection < 0) return null;
        if (currentSection >= sections.Length) currentSection = sections.Length - 1;
        return sections[currentSection];
    }

    /// <summary>True when the cursor is before the last section.</summary>
    public bool IsNotLastSection() => currentSection < sections.Length - 1;

    /// <summary>Sets every object of <see cref="toActivate"/> active, in order.</summary>
    public void ActivateObj()
    {
        foreach (SceneObject? o in toActivate) o?.SetActive(true);
    }

    /// <summary>Sets every object of <see cref="toDeactivate"/> inactive, in order.</summary>
    public void DeactivateObj()
    {
        foreach (SceneObject? o in toDeactivate) o?.SetActive(false);
    }
}
