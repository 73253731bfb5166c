namespace Skerry.Game;

/// <summary>Hides its object until the game has been finished once ("Finished" stored as 1).</summary>
public class OnlyShowIfFinished : Behaviour
{
    /// <inheritdoc/>
    protected override void Start()
    {
        if (SettingsStore.Current.GetInt(OnClickFinish.FinishedKey, 0) == 0) sceneObject.SetActive(false);
    }
}
