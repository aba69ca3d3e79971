using System.Numerics;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill node stretched up to the value and a
/// handle node placed at it, and set by pressing or dragging along the slider's rectangle. Setting
/// the value clamps it (and rounds it with <see cref="WholeNumbers"/>) and calls the listeners when
/// it changed.
/// </summary>
public sealed class UISlider : UISelectable, IDragHandler, IBeginDragHandler
{
    float min, max = 1, value;
    UINode? fill, handle;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => min; set { min = value; Set(this.value, false); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, false); } }
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; }

    /// <summary>Stretched from the start to the value (its anchors are set).</summary>
    public UINode? FillNode { get => fill; set { fill = value; ShowValue(); } }

    /// <summary>Placed at the value (its anchors are set).</summary>
    public UINode? HandleNode { get => handle; set { handle = value; ShowValue(); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0 : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) { ShowValue(); return; }
        value = v;
        ShowValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void ShowValue()
    {
        float t = NormalizedValue;
        if (Reversed) t = 1 - t;
        int axis = Axis;
        if (fill != null)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            if (Reversed) amin[axis] = t; else amax[axis] = t;
            fill.SetAnchors(amin, amax);
            fill.SizeDelta = Vector2.Zero;
            fill.AnchoredPosition = Vector2.Zero;
        }
        if (handle != null)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            amin[axis] = amax[axis] = t;
            handle.SetAnchors(amin, amax);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (e.Button != 0 || !IsInteractable) return;
        e.UseDragThreshold = false;
        SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (e.Button == 0 && IsInteractable) SetFromPointer(e);
    }

    void SetFromPointer(PointerEvent e)
    {
        if (Node is not UINode ui || !ui.ScreenToLocal(e.Position, out var local)) return;
        var r = ui.Rect;
        int axis = Axis;
        float size = r.Size[axis];
        if (size <= 0) return;
        float t = Math.Clamp((local[axis] - r.Position[axis]) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
