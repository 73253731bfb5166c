namespace Skerry.Engine;

/// <summary>Implemented by a component of an interface object to receive <see cref="OnPointerUp"/> from the event system.</summary>
/// <remarks>Called in the first phase of the frame, after input, so the frame's Update sees its effects.</remarks>
public interface IPointerUpHandler
{
    /// <summary>The pointer that was pressed on the object was released, wherever it is now.</summary>
    void OnPointerUp(PointerEventData eventData);
}
