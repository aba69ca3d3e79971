using Engine.Logging;

namespace Engine.UI.Controls;

/// <summary>
/// Listeners of a widget event (a click, a new value). Listeners added or removed while the event
/// runs take effect from the next time; an exception in one listener is logged and the others still run.
/// </summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool changed;

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener) { listeners.Add(listener); changed = true; }
    public void RemoveListener(Action<T> listener) { if (listeners.Remove(listener)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void Invoke(T value)
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var run = snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>Listeners of an event without a value.</summary>
public sealed class UIEvent
{
    readonly UIEvent<bool> inner = new();
    readonly List<(Action Listener, Action<bool> Wrapper)> wrappers = new();

    public int Count => inner.Count;

    public void AddListener(Action listener)
    {
        Action<bool> w = _ => listener();
        wrappers.Add((listener, w));
        inner.AddListener(w);
    }

    /// <summary>Removes the listener added last that equals this one (a listener added twice stays once).</summary>
    public void RemoveListener(Action listener)
    {
        for (int i = wrappers.Count - 1; i >= 0; i--)
        {
            if (!wrappers[i].Listener.Equals(listener)) continue;
            inner.RemoveListener(wrappers[i].Wrapper);
            wrappers.RemoveAt(i);
            return;
        }
    }

    public void RemoveAllListeners() { wrappers.Clear(); inner.RemoveAllListeners(); }

    public void Invoke() => inner.Invoke(true);
}
