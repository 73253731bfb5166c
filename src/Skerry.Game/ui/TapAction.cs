namespace Skerry.Game;

/// <summary>A marker with no behaviour of its own: tags an object the hints treat as a tap target.</summary>
public class TapAction : Behaviour
{
}
