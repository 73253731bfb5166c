namespace Skerry.Game;

/// <summary>Loads the next numbered scene (<see cref="LoadNext"/>) whenever its trigger changes, on or off.</summary>
public class SceneChangeCaller : Behaviour
{
    /// <summary>The volume that calls the load.</summary>
    public Trigger? trigger;

    /// <inheritdoc/>
    protected override void Start() => trigger?.conditionalListeners.Add(OnTriggerChanged);

    static void OnTriggerChanged(bool value) => LoadNext.instance?.Load();
}
