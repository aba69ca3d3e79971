using Engine.Logging;
using Engine.SceneGraph;

namespace Engine.Animation;

/// <summary>A state of a layer: a clip played at a speed, and the state that follows when a single pass ends.</summary>
public sealed class MachineState(string name, NodeClip clip)
{
    public string Name { get; } = name;
    public NodeClip Clip { get; } = clip;
    public bool Loop => Clip.Loop;
    public float Speed { get; set; } = 1;
    /// <summary>Where the layer goes when a clip played once ends; none holds its last pose.</summary>
    public string? Next { get; set; }

    /// <summary>Raised when the layer leaves this state (another is played, or its pass ended into <see cref="Next"/>).</summary>
    public event Action<MachineState>? Exited;

    internal void RaiseExited() => Exited?.Invoke(this);

    public override string ToString() => Name;
}

/// <summary>One layer of a state machine: its states and the one playing, with its time.</summary>
public sealed class MachineLayer
{
    readonly Dictionary<string, MachineState> states = new(StringComparer.Ordinal);

    public MachineLayer(int index) => Index = index;

    public int Index { get; }
    public MachineState? Current { get; internal set; }
    /// <summary>Seconds into the current state's clip, unwrapped.</summary>
    public float Time { get; internal set; }
    public IEnumerable<MachineState> States => states.Values;

    public MachineState Add(MachineState state)
    {
        states.Add(state.Name, state);
        return state;
    }

    public MachineState? Find(string name) => states.GetValueOrDefault(name);
}

/// <summary>
/// Plays node-property clips through states on layers: each frame the current state of every layer
/// advances by the scaled frame time times <see cref="Speed"/> and its state's speed, poses the nodes
/// below this one (later layers over earlier ones), raises the clip events passed, and, when a single
/// pass ends, moves on to the state's <see cref="MachineState.Next"/>.
/// </summary>
public sealed class StateMachine : Component
{
    readonly List<MachineLayer> layers = new();

    public IReadOnlyList<MachineLayer> Layers => layers;
    public float Speed { get; set; } = 1;

    /// <summary>A clip event passed by the current state of a layer.</summary>
    public event Action<MachineLayer, ClipEvent>? ClipEvent;
    /// <summary>A layer left a state.</summary>
    public event Action<MachineLayer, MachineState>? StateExited;

    /// <summary>The layer of an index, made (with those below it) when missing.</summary>
    public MachineLayer Layer(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (layers.Count <= index) layers.Add(new MachineLayer(layers.Count));
        return layers[index];
    }

    /// <summary>Plays the named state of a layer from its start; false (and a log line) when there is none.</summary>
    public bool Play(string stateName, int layer = 0)
    {
        var l = Layer(layer);
        if (l.Find(stateName) is not { } state)
        {
            Log.Error($"state machine '{Name}': layer {layer} has no state \"{stateName}\"");
            return false;
        }
        Enter(l, state);
        Pose(l);
        return true;
    }

    void Enter(MachineLayer layer, MachineState state)
    {
        var left = layer.Current;
        layer.Current = state;
        layer.Time = 0;
        if (left == null) return;
        left.RaiseExited();
        StateExited?.Invoke(layer, left);
    }

    protected override void OnFrame() => Advance(SceneObject.Loop.Time.DeltaTime);

    /// <summary>Runs every layer on by a delta (the frame does this itself).</summary>
    public void Advance(float delta)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.Current is not { } state) continue;
            float last = layer.Time, now = last + delta * Speed * state.Speed;
            layer.Time = now;
            var clip = state.Clip;
            RaiseEvents(layer, clip, last, now);
            if (!clip.Loop && now >= clip.Length && last < clip.Length && state.Next != null && layer.Find(state.Next) is { } next && layer.Current == state)
                Enter(layer, next);
            Pose(layer);
        }
    }

    void RaiseEvents(MachineLayer layer, NodeClip clip, float last, float now)
    {
        if (now <= last || clip.Events.Count == 0) return;
        float length = clip.Length;
        // a single pass raises what lies in [last, now), and at its end everything left
        if (!clip.Loop || length <= 0)
        {
            foreach (var e in clip.Events)
                if (e.Time >= last && last < length && (e.Time < now || now >= length)) ClipEvent?.Invoke(layer, e);
            return;
        }
        for (long p = (long)MathF.Floor(last / length); p * length < now; p++)
            foreach (var e in clip.Events)
            {
                float t = p * length + e.Time;
                if (t >= last && t < now) ClipEvent?.Invoke(layer, e);
            }
    }

    void Pose(MachineLayer layer)
    {
        if (layer.Current is { } state) state.Clip.Pose(Node, layer.Time);
    }
}
