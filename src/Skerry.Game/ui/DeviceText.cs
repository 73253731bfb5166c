namespace Skerry.Game;

/// <summary>Gives the text on its object the device's press words (<see cref="DeviceWords"/>) once, when it wakes.</summary>
public class DeviceText : Behaviour
{
    /// <inheritdoc/>
    protected override void Awake()
    {
        if (GetComponent<Text>() is { } t) t.text = DeviceWords.Adapt(t.text);
    }
}
