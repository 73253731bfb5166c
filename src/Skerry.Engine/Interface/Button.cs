namespace Skerry.Engine;

/// <summary>A control that runs <see cref="onClick"/> when pressed and released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Runs on each click; listeners are added by code.</summary>
    public readonly UiEvent onClick = new();

    /// <summary>A click: runs <see cref="onClick"/> when interactable.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsPrimary(eventData) || !IsInteractable()) return;
        onClick.Invoke();
    }
}
