
namespace Client;

/// <summary>A swipe receiver: at the end of a drag it tells the script, with the direction of the last movement.</summary>
public class UIDrop : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The last movement went left (or nowhere).</summary>
    public bool toLeftDrag;
    public Camera2D? _camera;
    public DelegateNull? EndDragCallback;

    public void OnBeginDrag(PointerEvent e) { }
    public void OnDrag(PointerEvent e) { }

    public void OnEndDrag(PointerEvent e)
    {
        toLeftDrag = e.Delta.X <= 0;
        EndDragCallback?.Invoke();
    }
}

/// <summary>A vertical swipe receiver: sums the vertical movement of a drag and tells the script each step and at the end.</summary>
public class UIDropMaze : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public DelegateNull? EndDragCallback, OnDragCallback;
    public float sumY;

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        sumY += e.Delta.Y;
        OnDragCallback?.Invoke();
    }

    public void OnEndDrag(PointerEvent e)
    {
        sumY = 0;
        EndDragCallback?.Invoke();
    }
}
