namespace Skerry.Engine;

/// <summary>The base of interface controls that react to the pointer (<see cref="Button"/>, <see cref="Slider"/>).</summary>
/// <remarks>
/// A control that is not interactable still takes the pointer (nothing behind it gets the press) but ignores it.
/// Only the left mouse button and fingers operate controls. The control tints <see cref="targetGraphic"/> (or the
/// graphic on its own object) for its state through <see cref="Graphic.tint"/>.
/// </remarks>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>False: the control ignores the pointer and is drawn with <see cref="disabledColor"/>.</summary>
    public bool interactable = true;
    /// <summary>The graphic tinted for the control's state; the graphic on the control's object when null. Read when the control becomes active.</summary>
    public Graphic? targetGraphic;
    /// <summary>Tint while idle.</summary>
    public Color normalColor = Color.white;
    /// <summary>Tint while pressed.</summary>
    public Color pressedColor = new(0.784f, 0.784f, 0.784f, 1f);
    /// <summary>Tint while not interactable.</summary>
    public Color disabledColor = new(0.784f, 0.784f, 0.784f, 0.5f);

    Graphic? _tinted;
    int _presses;

    /// <summary>True while a pointer pressed on the control is held.</summary>
    public bool isPressed => _presses > 0;

    /// <summary>True when <see cref="interactable"/>, active and enabled, and no canvas group above forbids interaction.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(node);

    internal Color CurrentTint() => !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;

    /// <summary>A pointer was pressed on the control.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        _presses++;
    }

    /// <summary>A pointer pressed on the control was released.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || _presses == 0) return;
        _presses--;
    }

    internal static bool IsPrimary(PointerEventData e) => e.button == PointerEventData.InputButton.Left;

    internal override void EngineActivate()
    {
        _tinted = targetGraphic ?? GetComponent<Graphic>();
        if (_tinted != null) _tinted._tintSource = this;
    }

    internal override void EngineDeactivate()
    {
        _presses = 0;
        if (_tinted != null && _tinted._tintSource == this) _tinted._tintSource = null;
        _tinted = null;
    }
}
