using System.Numerics;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum shown as a fill (and an optional handle). The value
/// is always kept inside the range, and rounded when <see cref="WholeNumbers"/> is set; a fill
/// that is a filled image shows the value as its fill amount, any other fill rectangle is
/// stretched from the start edge. Display only: the pointer does not move it.
/// </summary>
public sealed class Slider : Component
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private RectTransform? fillRect;
    private RectTransform? handleRect;
    private SliderDirection direction;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value); }
    }

    public float Value
    {
        get => value;
        set => Set(value);
    }

    /// <summary>The value as 0..1 of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get => direction;
        set { direction = value; UpdateVisuals(); }
    }

    /// <summary>Raised with the new value whenever it changes (also when a new range moves it).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    private void Set(float input)
    {
        var next = Clamp(input);
        var changed = next != value;
        value = next;
        UpdateVisuals();
        if (changed) OnValueChanged.Invoke(next);
    }

    private float Clamp(float v)
    {
        // Bounds may be set in either order (the maximum first, then the minimum).
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = low;
        if (wholeNumbers) v = MathF.Round(v);
        return Math.Clamp(v, low, high);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            if (fillRect.GetComponent<Image>() is { Type: ImageType.Filled } image)
            {
                image.FillAmount = n;
            }
            else
            {
                // The fill spans the whole cross axis and runs from the start edge to the value.
                var min = Vector2.Zero;
                var max = Vector2.One;
                if (reversed) SetAxis(ref min, vertical, 1f - n);
                else SetAxis(ref max, vertical, n);
                fillRect.AnchorMin = min;
                fillRect.AnchorMax = max;
            }
        }
        if (handleRect is not null)
        {
            var at = reversed ? 1f - n : n;
            var min = Vector2.Zero;
            var max = Vector2.One;
            SetAxis(ref min, vertical, at);
            SetAxis(ref max, vertical, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, bool vertical, float at)
    {
        if (vertical) v.Y = at;
        else v.X = at;
    }
}
