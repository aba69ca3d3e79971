namespace Engine.SceneGraph;

/// <summary>Every live component in creation order, and the per-frame passes over them.</summary>
internal sealed class ComponentRegistry
{
    readonly List<Component> all = new();
    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new();
    int nextOrder, dead;

    public int Count => all.Count - dead;

    public void Register(Component c)
    {
        c.Order = nextOrder++;
        all.Add(c);
    }

    public void Unregister(Component c) => dead++;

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

    public void Run(FrameHooks hook)
    {
        int n = all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = all[i];
            if (!c.Started || !c.Active || (c.Hooks & hook) == 0) continue;
            try { c.Invoke(hook); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void RunAppPause(bool paused)
    {
        int n = all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = all[i];
            if (c.Active && (c.Hooks & FrameHooks.AppPause) != 0) Guard(c, c => c.InvokeAppPause(paused));
        }
    }

    /// <summary>Drops destroyed components once enough have piled up.</summary>
    public void Compact()
    {
        if (dead == 0 || dead * 4 < all.Count) return;
        all.RemoveAll(static c => c.IsDestroyed);
        dead = 0;
    }

    static void Guard(Component c, Action<Component> a)
    {
        try { a(c); }
        catch (Exception e) { Log.Exception(e); }
    }
}
