/*
 * Turns a horizontal pointer position into a number on the MinValue to MaxValue scale. Presses and
 * drags go through DragTo to Value, whose setter shares Set with SetValueWithoutNotify. Set
 * adjusts the number, updates the fill, stores it and tells listeners only about a change.
 */
using System.Numerics;

namespace Tarmaris.Engine;

public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The image filled to the value's share of the range.</summary>
    public Image? Fill { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // NaN would pass through the clamp and, never equal to itself, count as a change every
        // time.
        if (float.IsNaN(value)) value = MinValue;
        value = Math.Clamp(value, MinValue, MaxValue);
        if (WholeNumbers) value = MathF.Round(value);
        // Filled before the equality check, so setting an unchanged value still refreshes a newly
        // assigned image.
        if (Fill is not null) Fill.FillAmount = MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        if (value == _value) return;
        _value = value;
        if (notify) OnValueChanged.Invoke(value, Host);
    }

    internal override void PointerDown(Vector2 p) => DragTo(p);
    internal override void PointerDrag(Vector2 p) => DragTo(p);

    private void DragTo(Vector2 p)
    {
        if (!IsUsable) return;
        var r = GetComponent<RectTransform>()!.WorldRect;
        var t = r.Width > 0 ? MathUtil.Clamp01((p.X - r.X) / r.Width) : 0f;
        Value = MinValue + t * (MaxValue - MinValue);
    }
}
