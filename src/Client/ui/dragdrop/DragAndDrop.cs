using System.Collections;
using System.Numerics;
using Client;

namespace Vantor;

/// <summary>
/// A draggable item: a drag in an accepted direction lifts the item (or a substitute the script makes),
/// which follows the pointer without blocking the drop targets below it; a drag in another direction
/// goes to the scroll view behind the item. Released, the target returns to where it was, unless the
/// drop callback of a target accepted it with <see cref="StopAutoReset"/>.
/// </summary>
public class DragAndDrop : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool horizontal = true, vertical = true;
    /// <summary>Degrees away from the accepted axis a drag may lean and still lift the item.</summary>
    public float angleThreshold = 20;
    /// <summary>The item keeps where the pointer took it; otherwise its centre jumps to the pointer.</summary>
    public bool keepOffset = true;
    public float scaleFactor = 0.95f;
    public float resetAnimDuration = 0.3f;
    public UINode? dragArea;
    /// <summary>Makes the picture that is dragged instead of the item, under the node given.</summary>
    public Func<Node?, Node?>? draggedObjectCreator;
    public DelegateNull? beginDragCallback, endDragCallback, resetCallback;
    public Node? dragTarget;
    /// <summary>The scroll view behind the item, which takes the drags this item refuses.</summary>
    public Component? scrollRect;
    public IBeginDragHandler? _beginDragHandler;
    public Camera2D? _camera;
    public Vector3 _orgPos, _orgScale, _deltaPos;
    public bool IsDraggingObj { get; private set; }
    public bool _eligibleForClick = true;
    Tween reset;

    protected override void OnFirstFrame()
    {
        dragArea ??= Node.Parent as UINode;
        _beginDragHandler = scrollRect as IBeginDragHandler;
    }

    /// <summary>The world point under a screen point, on the item's canvas.</summary>
    Vector3 WorldPoint(Vector2 screen)
    {
        var canvas = (Node as UINode)?.Canvas;
        return canvas != null ? canvas.ScreenToWorld(screen) : new Vector3(screen, 0);
    }

    public void OnPointerDown(PointerEvent e)
    {
        IsDraggingObj = false;
        _eligibleForClick = true;
        _camera = e.Camera;
        if (keepOffset) _deltaPos = Node.Position - WorldPoint(e.Position);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _eligibleForClick = false;
        if (Accepts(e.Delta))
        {
            StartDrag();
            OnDrag(e);
        }
        else if (scrollRect != null && _beginDragHandler != null)
        {
            e.Dragged = scrollRect.SceneObject;
            _beginDragHandler.OnBeginDrag(e);
        }
    }

    /// <summary>Whether a movement lifts the item, by the directions allowed.</summary>
    public bool Accepts(Vector2 delta)
    {
        if (horizontal && vertical) return true;
        if (!horizontal && !vertical) return false;
        var d = delta == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(delta);
        float a = MathF.Acos(Math.Min(1, Math.Abs(d.X))) * 180 / MathF.PI;
        return horizontal ? a < 90 - angleThreshold : a > angleThreshold;
    }

    void StartDrag()
    {
        var target = draggedObjectCreator != null ? draggedObjectCreator(dragArea) : Node;
        if (target == null) return;
        dragTarget = target;
        IsDraggingObj = true;
        _orgPos = Node.Position;
        target.Position = _orgPos;
        _orgScale = target.LocalScale;
        target.LocalScale = _orgScale * scaleFactor;
        var group = target.Owner.GetComponent<UICanvasGroup>() ?? target.Owner.AddComponent<UICanvasGroup>();
        group.Enabled = true;
        group.BlocksRaycasts = false;
        target.SetSiblingIndex(target.Parent?.ChildCount - 1 ?? 0);
        beginDragCallback?.Invoke();
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsDraggingObj || dragTarget == null) return;
        dragTarget.Position = WorldPoint(e.Position) + _deltaPos;
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (IsDraggingObj) StartRoutine(ReturnNextFrame());
    }

    IEnumerator ReturnNextFrame()
    {
        yield return null;
        if (!IsDraggingObj || dragTarget == null) yield break;
        reset = Tweens.NewSequence(dragTarget)
            .Then(Tweens.MoveWorld(dragTarget, _orgPos, resetAnimDuration))
            .With(Tweens.ScaleTo(dragTarget, _orgScale, resetAnimDuration))
            .WhenDone(() =>
            {
                resetCallback?.Invoke();
                CleanUp();
            });
    }

    /// <summary>Accepts the drop: the target is back in place at once and the return does not run.</summary>
    public void StopAutoReset()
    {
        reset.Cancel();
        if (dragTarget != null)
        {
            dragTarget.Position = _orgPos;
            dragTarget.LocalScale = _orgScale;
        }
        CleanUp();
    }

    void CleanUp()
    {
        if (dragTarget != null && dragTarget.Owner.GetComponent<UICanvasGroup>() is { } group)
        {
            group.BlocksRaycasts = true;
            group.Enabled = false;
        }
        bool was = IsDraggingObj;
        dragTarget = null;
        IsDraggingObj = false;
        if (was) endDragCallback?.Invoke();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (IsDraggingObj) DragEnterHighlight.ResetHighlight(Node);
        if (!_eligibleForClick) e.EligibleForClick = false;
    }

    protected override void OnDeactivate()
    {
        if (IsDraggingObj) StopAutoReset();
    }

    /// <summary>The item being dragged by a pointer event, or null.</summary>
    internal static DragAndDrop? DraggingIn(PointerEvent e) =>
        e.Dragged?.GetComponent<DragAndDrop>() is { IsDraggingObj: true } d ? d : null;
}
