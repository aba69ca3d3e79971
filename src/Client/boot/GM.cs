using System.Collections;
using System.Numerics;

namespace Client;

/// <summary>
/// The developer tools button: a draggable button that asks the scripts to open their developer
/// tools (broadcast 666666); half transparent while idle, opaque for <see cref="addTime"/> seconds
/// after a grab. It works only in development builds; elsewhere a tap does nothing.
/// </summary>
public sealed class GM : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int BROCAST_ID = 666666;

    /// <summary>Whether taps open the developer tools: in development builds only.</summary>
    public static bool IsEnabled = BuildSettings.DevelopmentBuild;

    public UINode? targetParent;
    public UINode? target;
    public Vector2 result;
    public Vector2 offect;
    public static bool IsCanClick = true;
    public static bool IsDrage;
    public UICanvasGroup? canvas;
    public float alpha = 0.8f;
    public float LeaveTime;
    public float addTime = 2f;
    public bool isOnShow;

    protected override void OnFirstFrame()
    {
        canvas = GetComponent<UICanvasGroup>();
        target = Node as UINode;
        targetParent = target?.ParentUI;
        if (canvas != null) canvas.Alpha = alpha;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsDrage)
        {
            IsDrage = false;
            return;
        }
        if (!IsEnabled) return;
        GameLua.Brocast(BROCAST_ID, BROCAST_ID, "Open GM", null);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        IsCanClick = false;
        IsDrage = true;
        ShowSomeTime();
        result = PointerInParent(e);
        offect = (target?.AnchoredPosition ?? Vector2.Zero) - result;
    }

    public void OnDrag(PointerEvent e)
    {
        result = PointerInParent(e);
        if (target != null) target.AnchoredPosition = result + offect;
    }

    public void OnEndDrag(PointerEvent e) => IsCanClick = true;

    public void ShowSomeTime()
    {
        LeaveTime = addTime;
        if (canvas != null) canvas.Alpha = 1;
        if (!isOnShow) StartRoutine(WaitToChange());
    }

    IEnumerator WaitToChange()
    {
        isOnShow = true;
        if (canvas != null) canvas.Alpha = 1;
        while (LeaveTime > 0)
        {
            yield return null;
            LeaveTime -= EngineLoop.Current.Time.DeltaTime;
        }
        isOnShow = false;
        if (canvas != null) canvas.Alpha = alpha;
    }

    Vector2 PointerInParent(PointerEvent e) =>
        targetParent != null && targetParent.ScreenToLocal(e.Position, out var local) ? local : e.Position;
}
