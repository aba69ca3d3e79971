using Client;

namespace Vantor;

/// <summary>A drop target: tells the script which item was dropped on it.</summary>
public class DropArea : Component, IDropHandler
{
    public DelegateTransform? dropCallback;

    public void OnDrop(PointerEvent e)
    {
        if (DragAndDrop.DraggingIn(e) is { } item) dropCallback?.Invoke(item.Node);
    }
}

/// <summary>
/// Highlights a drop target while a dragged item is over it: one target at a time, its enter event
/// when the item comes in, its exit event when the item leaves or is released.
/// </summary>
public class DragEnterHighlight : Component, IPointerEnterHandler, IPointerExitHandler
{
    public UIEvent onEnter { get; } = new();
    public UIEvent onExit { get; } = new();
    public DelegateTransform? dragEnterCallback, dragExitCallback;
    /// <summary>The target highlighted now.</summary>
    public static DragEnterHighlight? _highlighter;

    public void OnPointerEnter(PointerEvent e)
    {
        var item = DragAndDrop.DraggingIn(e);
        if (item == null) return;
        ResetHighlight(item.Node);
        _highlighter = this;
        onEnter.Invoke();
        dragEnterCallback?.Invoke(item.Node);
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (DragAndDrop.DraggingIn(e) is { } item) ResetHighlight(item.Node);
    }

    /// <summary>Ends the highlight of the target highlighted now, if any.</summary>
    public static void ResetHighlight(Node? drag)
    {
        var h = _highlighter;
        if (h == null) return;
        _highlighter = null;
        if (h.IsDestroyed) return;
        h.onExit.Invoke();
        h.dragExitCallback?.Invoke(drag);
    }
}

/// <summary>Hands every press, release and drag event of its node to a script callback.</summary>
public class DragEventListener : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public DelegateIntPointerEventData? beginDragCallback, endDragCallback, onDragCallback, pointerDownCallback, pointerUpCallback;

    public void OnBeginDrag(PointerEvent e) => beginDragCallback?.Invoke(e);
    public void OnDrag(PointerEvent e) => onDragCallback?.Invoke(e);
    public void OnEndDrag(PointerEvent e) => endDragCallback?.Invoke(e);
    public void OnPointerDown(PointerEvent e) => pointerDownCallback?.Invoke(e);
    public void OnPointerUp(PointerEvent e) => pointerUpCallback?.Invoke(e);
}

/// <summary>Lets pointer hits through the nearly transparent pixels of its image while it is active.</summary>
public class IrregularHitTest : Component
{
    public float alphaHitTestMin = 0.5f;

    protected override void OnActivate()
    {
        if (GetComponent<UIImage>() is { } image) image.AlphaHitThreshold = alphaHitTestMin;
    }

    protected override void OnDeactivate()
    {
        if (GetComponent<UIImage>() is { } image) image.AlphaHitThreshold = 0;
    }
}
