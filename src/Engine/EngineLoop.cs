using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Platform;
using Engine.SceneGraph;
using Engine.Tasks;
using Engine.Timing;

namespace Engine;

/// <summary>Where a loop keeps its files.</summary>
public sealed record EngineOptions(string PackagedDataDir, string WritableDataDir)
{
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>
/// One frame loop: the scenes, the clock, the per-frame passes over components, resumable tasks,
/// timers, main-thread work and the services of the platform. <see cref="Step"/> runs exactly one
/// frame, so everything timed can be driven without waiting. There is one current loop per process.
/// Every engine service belongs to a loop: the core ones are its properties, made with it; every other
/// one (rendering, UI, tweens, graphics, templates, web client, ...) is reached by <see cref="Get{T}"/>,
/// and a static that scripts need is a façade over <see cref="Current"/>.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    static EngineLoop? current;
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    List<TaskCompletionSource> nextFrame = new(), nextFrameRunning = new();
    readonly List<IFrameSystem>[] systems = { new(), new(), new() };
    // services by a slot number per service type, so a façade's lookup is an array read
    object?[] services = new object?[8];
    readonly List<object> serviceOrder = new();
    bool servicesClosed;
    static int serviceTypes;

    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref serviceTypes) - 1;
    }

    public EngineLoop(EngineOptions options)
    {
        Directory.CreateDirectory(options.WritableDataDir);
        Time = new Clock();
        Components = new ComponentRegistry();
        Routines = new RoutineRunner();
        Timers = new Timers(Time);
        MainThread = new MainThreadContext();
        Preferences = new Preferences(Path.Combine(options.WritableDataDir, "prefs.json"));
        Device = new DeviceInfo(options.PackagedDataDir, options.WritableDataDir, Preferences)
        {
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        };
        App = new AppEvents(this);
        Input = new InputState();
        Scenes = new SceneManager(this);
        // published only once whole: other threads (an in-process server starting) may read it meanwhile
        current = this;
    }

    /// <summary>The loop of this process.</summary>
    public static EngineLoop Current => current ?? throw new InvalidOperationException("no engine loop is running");
    public static EngineLoop? CurrentOrNull => current;

    public Clock Time { get; }
    public SceneManager Scenes { get; }
    public Timers Timers { get; }
    public MainThreadContext MainThread { get; }

    /// <summary>Whether the caller runs on the loop's thread.</summary>
    public bool OnMainThread => MainThread.IsMainThread;

    public Preferences Preferences { get; }
    public DeviceInfo Device { get; }
    public AppEvents App { get; }
    public InputState Input { get; }
    internal ComponentRegistry Components { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>Number of the frame running (or last run): 1 during the first <see cref="Step"/>.</summary>
    internal int FrameIndex { get; private set; }

    /// <summary>Live components and running tasks, for diagnostics.</summary>
    public int ComponentCount => Components.Count;
    /// <summary>Scene objects made in this loop and not yet destroyed.</summary>
    public int ObjectCount { get; internal set; }
    public int RoutineCount => Routines.Count;

    /// <summary>Adds a per-frame system; systems of one phase run in the order they were added.</summary>
    public void AddSystem(IFrameSystem system, FramePhase phase)
    {
        if (!systems[(int)phase].Contains(system)) systems[(int)phase].Add(system);
    }

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var list in systems) list.Remove(system);
    }

    /// <summary>The loop's service of type T, made on first use; safe from any thread (web transfers reach theirs).</summary>
    public T Get<T>() where T : class, ILoopService<T> => Find<T>() ?? Make<T>();

    /// <summary>The loop's service of type T if it was made, without making it.</summary>
    public T? Find<T>() where T : class, ILoopService<T>
    {
        var all = Volatile.Read(ref services);
        int slot = Slot<T>.Index;
        return slot < all.Length ? Unsafe.As<T>(Volatile.Read(ref all[slot])) : null;
    }

    T Make<T>() where T : class, ILoopService<T>
    {
        lock (serviceOrder)
        {
            if (Find<T>() is { } found) return found;
            ObjectDisposedException.ThrowIf(servicesClosed, this);
            var made = T.Create(this);
            if (Find<T>() != null) throw new InvalidOperationException($"{typeof(T).Name} was made twice for one loop");
            int slot = Slot<T>.Index;
            var all = services;
            if (slot >= all.Length)
            {
                Array.Resize(ref all, Math.Max(slot + 1, all.Length * 2));
                Volatile.Write(ref services, all);
            }
            Volatile.Write(ref all[slot], made);
            serviceOrder.Add(made);
            return made;
        }
    }

    void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Tick(this); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Raised once a frame to draw; the immediate-mode pass runs inside it.</summary>
    public event Action? Render;

    /// <summary>Runs exactly one frame of dt seconds.</summary>
    public void Step(float dt)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        var stats = Find<FrameStats>();
        try
        {
            stats?.BeginFrame();
            FrameIndex++;
            int fixedSteps = Time.Advance(dt);
            (nextFrame, nextFrameRunning) = (nextFrameRunning, nextFrame);
            foreach (var t in nextFrameRunning) t.TrySetResult();
            nextFrameRunning.Clear();
            RunSystems(FramePhase.Input);
            Components.RunFirstFrames();
            for (int i = 0; i < fixedSteps; i++) Components.Run(FrameHooks.FixedStep);
            Components.Run(FrameHooks.Frame);
            // what finished off the main thread since the last pump (a web request, a load) reaches
            // the routines waiting on it in this frame, not the next
            MainThread.Pump();
            Routines.Tick(FrameIndex);
            Timers.Tick();
            MainThread.Pump();
            RunSystems(FramePhase.Update);
            Components.Run(FrameHooks.LateFrame);
            FlushDestroyed();
            RunSystems(FramePhase.Layout);
            stats?.BeginRender();
            Render?.Invoke();
            FlushDestroyed();
            Components.Compact();
            Time.EndFrame();
            Preferences.Save();
            stats?.EndFrame();
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Runs the immediate-mode hook of every active component; called by the GUI's render pass.</summary>
    public void RunGuiPass() => Components.Run(FrameHooks.Gui);

    /// <summary>Completes at the start of the next frame, on the main thread.</summary>
    public Task NextFrame()
    {
        var t = new TaskCompletionSource();
        nextFrame.Add(t);
        return t.Task;
    }

    internal void QueueDestroy(SceneObject o) => destroyQueue.Add(o);
    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    void FlushDestroyed()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objs) o.DestroyNow();
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) c.DestroyNow();
        }
    }

    /// <summary>Raised once when the loop is disposed, after its objects are gone: services release what they hold.</summary>
    public event Action? Disposed;

    public void Dispose()
    {
        foreach (var root in Scenes.AllRoots.ToArray()) root.DestroyNow();
        Timers.DestroyAll();
        Preferences.Save();
        var disposed = Disposed;
        Disposed = null;
        disposed?.Invoke();
        object[] made;
        lock (serviceOrder)
        {
            servicesClosed = true;
            made = serviceOrder.ToArray();
            serviceOrder.Clear();
            Volatile.Write(ref services, Array.Empty<object?>());
        }
        for (int i = made.Length - 1; i >= 0; i--)
        {
            try { (made[i] as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (current == this) current = null;
    }
}
