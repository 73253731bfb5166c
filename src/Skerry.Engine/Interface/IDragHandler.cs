namespace Skerry.Engine;

/// <summary>Implemented by a component of an interface object to receive <see cref="OnDrag"/> from the event system.</summary>
/// <remarks>Called in the first phase of the frame, after input, so the frame's Update sees its effects.</remarks>
public interface IDragHandler
{
    /// <summary>The pointer pressed on the object moved; called every move until release, inside or outside the object.</summary>
    void OnDrag(PointerEventData eventData);
}
