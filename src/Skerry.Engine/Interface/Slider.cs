using System.Numerics;

namespace Skerry.Engine;

/// <summary>A control choosing a value between <see cref="minValue"/> and <see cref="maxValue"/> by pressing and dragging.</summary>
/// <remarks>
/// <para>The press sets the value from the pointer's place along the handle's parent rectangle (the fill's parent when
/// there is no handle, the slider's own rectangle when there is neither); pressing on the handle keeps the point it was
/// grabbed at. Drags go on updating the value wherever the pointer goes, clamped at the ends.</para>
/// <para>The slider lays out its fill (anchors spanning up to the value, or the fill amount of a filled image) and its
/// handle (anchors at the value) whenever the value is set and when it becomes active. Values set before the slider
/// wakes, as the scene loader does, are kept as given and clamped when it wakes, so the order of the fields in a file
/// does not matter.</para>
/// </remarks>
public sealed class Slider : Selectable, IDragHandler, ICloneHook
{
    /// <summary>Which way the value grows.</summary>
    public enum Direction
    {
        /// <summary>Minimum at the left.</summary>
        LeftToRight,
        /// <summary>Minimum at the right.</summary>
        RightToLeft,
        /// <summary>Minimum at the bottom.</summary>
        BottomToTop,
        /// <summary>Minimum at the top.</summary>
        TopToBottom,
    }

    /// <summary>The fill graphic's node, stretched from the minimum end to the value.</summary>
    public RectNode? fillRect;
    /// <summary>The handle's node, placed at the value.</summary>
    public RectNode? handleRect;
    /// <summary>Which way the value grows.</summary>
    public Direction direction = Direction.LeftToRight;
    /// <summary>Runs with the new value each time the value changes; listeners are added by code.</summary>
    public readonly UiEvent<float> onValueChanged = new();

    float _min;
    float _max = 1f;
    bool _whole;
    float _value;
    Vector2 _grab;

    /// <summary>The smallest value.</summary>
    public float minValue
    {
        get => _min;
        set { if (_min != value) { _min = value; Reclamp(); } }
    }

    /// <summary>The largest value.</summary>
    public float maxValue
    {
        get => _max;
        set { if (_max != value) { _max = value; Reclamp(); } }
    }

    /// <summary>True: the value is rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _whole;
        set { if (_whole != value) { _whole = value; Reclamp(); } }
    }

    /// <summary>The value, within the range; setting it runs <see cref="onValueChanged"/> when it changes.</summary>
    public float value
    {
        get => _awoken ? _value : Constrain(_value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1 (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get => Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    /// <summary>Sets the value without running <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    float Constrain(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Mathf.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        if (!_awoken)
        {
            _value = input;
            return;
        }
        float v = Constrain(input);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void Reclamp()
    {
        if (!_awoken) return;
        float before = _value;
        _value = Constrain(_value);
        UpdateVisuals();
        if (_value != before) onValueChanged.Invoke(_value);
    }

    /// <summary>Clamps the value given before waking and lays out the fill and handle.</summary>
    protected override void Awake()
    {
        _value = Constrain(_value);
        UpdateVisuals();
    }

    internal override void EngineActivate()
    {
        base.EngineActivate();
        UpdateVisuals();
    }

    bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;
    int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    void UpdateVisuals()
    {
        float t = normalizedValue;
        if (reverse) t = 1f - t;
        int a = axis;
        if (fillRect != null)
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            Image? fillImage = fillRect.sceneObject.GetComponent<Image>();
            if (fillImage != null && fillImage.type == ImageType.Filled) fillImage.fillAmount = normalizedValue;
            else if (reverse) lo = With(lo, a, t);
            else hi = With(hi, a, t);
            fillRect.anchorMin = lo;
            fillRect.anchorMax = hi;
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = With(Vector2.Zero, a, t);
            handleRect.anchorMax = With(Vector2.One, a, t);
        }
    }

    static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);
    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>A press: sets the value from the pointer, or grabs the handle where it was pressed.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsPrimary(eventData) || !IsInteractable()) return;
        _grab = Vector2.Zero;
        if (handleRect != null && handleRect.sceneObject.activeInHierarchy
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, eventData.pressEventCamera, out Vector2 local)
            && handleRect.rect.Contains(local))
        {
            _grab = local;
            return;
        }
        Follow(eventData);
    }

    /// <summary>A drag: follows the pointer.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!IsPrimary(eventData) || !IsInteractable()) return;
        Follow(eventData);
    }

    void Follow(PointerEventData e)
    {
        RectNode? area = handleRect?.parent as RectNode ?? fillRect?.parent as RectNode ?? node as RectNode;
        if (area == null) return;
        Rect r = area.rect;
        int a = axis;
        float length = Get(r.size, a);
        if (length <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out Vector2 local)) return;
        float t = Mathf.Clamp01((Get(local - r.position, a) - Get(_grab, a)) / length);
        normalizedValue = reverse ? 1f - t : t;
    }

    void ICloneHook.CopyTo(Component target)
    {
        var s = (Slider)target;
        s._min = _min;
        s._max = _max;
        s._whole = _whole;
        s._value = _value;
    }
}
