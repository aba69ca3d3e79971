using System.Collections;
using Engine.Logging;
using Engine.Tasks;

namespace Engine.SceneGraph;

/// <summary>
/// Behaviour attached to a scene object. The loop calls its moments in a fixed order:
/// <see cref="OnCreate"/> once when the object is first active, <see cref="OnActivate"/> and
/// <see cref="OnDeactivate"/> as its activity changes, <see cref="OnFirstFrame"/> before its first
/// <see cref="OnFrame"/>, then each frame <see cref="OnFixedStep"/> (per fixed step), <see cref="OnFrame"/>
/// and <see cref="OnLateFrame"/>, <see cref="OnGui"/> in the immediate-mode pass, and
/// <see cref="OnDestroyed"/> once at the end. Components of one moment run in creation order.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabled = true;
    internal bool Created, Active, Started;
    internal int Order;
    internal List<Routine>? Routines;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Node Node => SceneObject.Node;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; private set; }

    /// <summary>True for a live component on a live object; false for null or destroyed.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed;

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActive => Active;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            if (value) { if (SceneObject.ActiveInHierarchy) Activate(); }
            else Deactivate();
        }
    }

    protected virtual void OnCreate() { }
    protected virtual void OnActivate() { }
    protected virtual void OnDeactivate() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnGui() { }
    protected virtual void OnAppPause(bool paused) { }
    protected virtual void OnAppQuit() { }
    protected virtual void OnDestroyed() { }

    internal void Invoke(FrameHooks hook)
    {
        switch (hook)
        {
            case FrameHooks.FirstFrame: OnFirstFrame(); break;
            case FrameHooks.Frame: OnFrame(); break;
            case FrameHooks.FixedStep: OnFixedStep(); break;
            case FrameHooks.LateFrame: OnLateFrame(); break;
            case FrameHooks.Gui: OnGui(); break;
            case FrameHooks.AppQuit: OnAppQuit(); break;
        }
    }

    internal void InvokeAppPause(bool paused) => OnAppPause(paused);

    /// <summary>Which per-frame moments this type overrides, found once per type.</summary>
    internal FrameHooks Hooks;

    /// <summary>Tells walks of the tree that a setting of this component changes what they find.</summary>
    private protected void MarkTreeChanged() => owner?.Loop.Scenes.MarkChanged();

    /// <summary>Tells the layout check that what this component shows changed.</summary>
    private protected void MarkLayoutChanged() => owner?.Loop.Scenes.MarkMoved();

    internal void Bind(SceneObject o) { owner = o; Hooks = FrameHooksOf.Of(GetType()); }

    internal void Activate()
    {
        if (IsDestroyed || Active) return;
        if (!Created)
        {
            Created = true;
            // a moment that throws is logged, so the activation and teardown of the rest go on
            try { OnCreate(); } catch (Exception e) { Log.Exception(e); }
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (!enabled || Active) return;
        Active = true;
        SceneObject.Loop.Scenes.MarkChanged();
        if (!Started) SceneObject.Loop.Components.QueueStart(this);
        try { OnActivate(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void Deactivate()
    {
        if (!Active) return;
        Active = false;
        SceneObject.Loop.Scenes.MarkChanged();
        StopAllRoutines();
        try { OnDeactivate(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void Kill()
    {
        if (IsDestroyed) return;
        StopAllRoutines();
        IsDestroyed = true;
        if (Created) { try { OnDestroyed(); } catch (Exception e) { Log.Exception(e); } }
        SceneObject.Loop.Components.Unregister(this);
    }

    /// <summary>Destroys this component at the end of the frame (the object stays).</summary>
    public void Destroy() => SceneObject.Loop.QueueDestroy(this);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Deactivate();
        Kill();
        SceneObject.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>
    /// Starts a resumable task owned by this component: it stops when the component is deactivated
    /// or destroyed. The iterator yields null (next frame), a <see cref="IWait"/>, or another iterator.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!Active) throw new InvalidOperationException($"cannot start a task on inactive component {GetType().Name} of '{Name}'");
        var r = new Routine(this, routine);
        (Routines ??= new()).Add(r);
        SceneObject.Loop.Routines.Add(r);
        r.Advance();
        return r;
    }

    public void StopRoutine(Routine? r)
    {
        if (r == null) return;
        r.Stop();
        Routines?.Remove(r);
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        // one at a time from the end: a stopped task's finally block may start or stop others
        while (Routines.Count > 0)
        {
            var r = Routines[^1];
            Routines.RemoveAt(Routines.Count - 1);
            r.Stop();
        }
    }

    internal void RoutineEnded(Routine r) => Routines?.Remove(r);
}
