namespace Skerry.Game;

/// <summary>
/// The words that depend on how the player presses: "{click}" and "{Click}" in a text become "click" or "tap" (and
/// their capitals) for the device the game runs on. Every such text on the screen goes through <see cref="Adapt"/>.
/// </summary>
public static class DeviceWords
{
    /// <summary>The device's verb for a press: "tap" on a touch device, else "click".</summary>
    public static string Press => Application.platform == RuntimePlatform.TouchDevice ? "tap" : "click";

    /// <summary><paramref name="text"/> with its press words for this device.</summary>
    public static string Adapt(string text)
    {
        if (text.IndexOf('{') < 0) return text;
        string press = Press;
        string capital = char.ToUpperInvariant(press[0]) + press[1..];
        return text.Replace("{click}", press, StringComparison.Ordinal).Replace("{Click}", capital, StringComparison.Ordinal);
    }
}
