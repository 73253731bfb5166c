namespace Skerry.Engine;

/// <summary>Implemented by a component of an interface object to receive <see cref="OnPointerDown"/> from the event system.</summary>
/// <remarks>Called in the first phase of the frame, after input, so the frame's Update sees its effects.</remarks>
public interface IPointerDownHandler
{
    /// <summary>A pointer was pressed on the object (or on a graphic below it without a handler of its own).</summary>
    void OnPointerDown(PointerEventData eventData);
}
