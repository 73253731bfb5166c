namespace Skerry.Engine;

/// <summary>Implemented by a component of an interface object to receive <see cref="OnPointerClick"/> from the event system.</summary>
/// <remarks>Called in the first phase of the frame, after input, so the frame's Update sees its effects.</remarks>
public interface IPointerClickHandler
{
    /// <summary>The pointer was pressed and released on the object.</summary>
    void OnPointerClick(PointerEventData eventData);
}
