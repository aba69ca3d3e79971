using System.Numerics;
using Engine.Logging;

namespace Engine.SceneGraph;

/// <summary>
/// Every live component in creation order, and the per-frame passes over them. Each pass walks only
/// the components whose type overrides its moment, so a component costs nothing in the passes it has
/// no work in.
/// </summary>
internal sealed class ComponentRegistry
{
    /// <summary>The moments with a pass of their own; the first frame runs from the start queue.</summary>
    const FrameHooks Passes = FrameHooks.Frame | FrameHooks.FixedStep | FrameHooks.LateFrame | FrameHooks.Gui | FrameHooks.AppPause | FrameHooks.AppQuit;
    /// <summary>The components of each moment's pass, indexed by the moment's bit.</summary>
    readonly List<Component>[] byPass = new List<Component>[BitOperations.Log2((uint)FrameHooks.AppQuit) + 1];
    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new();
    int nextOrder, live, dead;

    public ComponentRegistry()
    {
        for (int i = 0; i < byPass.Length; i++) byPass[i] = new List<Component>();
    }

    public int Count => live;

    public void Register(Component c)
    {
        c.Order = nextOrder++;
        live++;
        for (var hooks = c.Hooks & Passes; hooks != 0; hooks &= hooks - 1)
            byPass[BitOperations.TrailingZeroCount((uint)hooks)].Add(c);
    }

    public void Unregister(Component c)
    {
        live--;
        if ((c.Hooks & Passes) != 0) dead++;
    }

    /// <summary>Called when a component becomes active; it gets its first-frame call before its first frame.</summary>
    public void QueueStart(Component c) { if (!c.Started) startQueue.Add(c); }

    public void RunFirstFrames()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                if (c.Started || !c.Active || c.IsDestroyed) continue;
                c.Started = true;
                if ((c.Hooks & FrameHooks.FirstFrame) != 0) Guard(c, static c => c.Invoke(FrameHooks.FirstFrame));
            }
        }
    }

    /// <summary>Calls one moment on every started, active component that has it, in creation order.</summary>
    public void Run(FrameHooks hook)
    {
        var list = Pass(hook);
        int n = list.Count; // components added during the pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.Active) continue;
            try { c.Invoke(hook); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void RunAppPause(bool paused)
    {
        var list = Pass(FrameHooks.AppPause);
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Active) Guard(c, c => c.InvokeAppPause(paused));
        }
    }

    /// <summary>Drops destroyed components from the passes once enough have piled up.</summary>
    public void Compact()
    {
        if (dead == 0 || dead * 4 < live + dead) return;
        foreach (var list in byPass) list.RemoveAll(static c => c.IsDestroyed);
        dead = 0;
    }

    List<Component> Pass(FrameHooks hook) => byPass[BitOperations.TrailingZeroCount((uint)hook)];

    static void Guard(Component c, Action<Component> a)
    {
        try { a(c); }
        catch (Exception e) { Log.Exception(e); }
    }
}
