using Engine.Logging;
using Engine.SceneGraph;

namespace Engine.UI.Events;

/// <summary>Sends pointer events to the handler components of objects.</summary>
public static class UIEvents
{
    /// <summary>Calls every active handler T on an object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (target == null || !target.ActiveInHierarchy) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActive) continue;
            any = true;
            try { call(h, e); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        return any;
    }

    /// <summary>The nearest object at or above start with an active handler T.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start) where T : class
    {
        for (Node? n = start?.Node; n != null; n = n.Parent)
        {
            var comps = n.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActive) return n.Owner;
        }
        return null;
    }

    /// <summary>Sends the event to the nearest handler at or above start; returns that object.</summary>
    public static SceneObject? Bubble<T>(SceneObject? start, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        var target = GetHandler<T>(start);
        if (target != null) Execute(target, e, call);
        return target;
    }
}
