using Engine.Logging;
using Engine.SceneGraph;

namespace Engine.Animation;

/// <summary>
/// Plays named node clips one at a time on the nodes below its own, for objects that need no state
/// machine (a pulsing badge, a pop on a reward). The clips are the template's <see cref="Clips"/>;
/// <see cref="Play()"/> plays the default one (<see cref="DefaultClip"/>, or the first when it is
/// empty), and every activation does so when <see cref="PlayOnActivate"/>. Each frame the clip runs on
/// by the scaled frame time times <see cref="Speed"/>; a clip that does not loop holds its last pose
/// and stops playing at its end.
/// </summary>
public sealed class ClipPlayer : Component
{
    readonly Dictionary<NodeClipData, NodeClip> built = new();

    /// <summary>The clips by name; each is made into a playable clip when first played.</summary>
    public List<NodeClipData> Clips { get; } = new();
    public string DefaultClip { get; set; } = "";
    public bool PlayOnActivate { get; set; } = true;
    public float Speed { get; set; } = 1;

    /// <summary>The clip playing; none once stopped or when a single pass ended.</summary>
    public NodeClip? Current { get; private set; }
    /// <summary>Seconds into the current clip, unwrapped.</summary>
    public float Time { get; private set; }
    public bool IsPlaying => Current != null;

    /// <summary>The clip of a name, none when there is no such clip.</summary>
    public NodeClip? Clip(string name)
    {
        foreach (var data in Clips)
        {
            if (data.Name != name) continue;
            if (!built.TryGetValue(data, out var clip)) built[data] = clip = data.ToClip();
            return clip;
        }
        return null;
    }

    /// <summary>Plays the named clip from its start; false (and a log line) when there is none.</summary>
    public bool Play(string name)
    {
        if (Clip(name) is not { } clip)
        {
            Log.Warning($"clip player '{Name}': no clip \"{name}\"");
            return false;
        }
        Current = clip;
        Time = 0;
        clip.Pose(Node, 0);
        return true;
    }

    /// <summary>Plays the default clip; false (and a log line) when there are no clips.</summary>
    public bool Play()
    {
        if (DefaultClip.Length > 0) return Play(DefaultClip);
        if (Clips.Count > 0) return Play(Clips[0].Name);
        Log.Warning($"clip player '{Name}' has no clips");
        return false;
    }

    /// <summary>Stops playing; the nodes keep the pose they have.</summary>
    public void Stop() => Current = null;

    protected override void OnActivate()
    {
        if (PlayOnActivate && Clips.Count > 0) Play();
    }

    protected override void OnFrame() => Advance(SceneObject.Loop.Time.DeltaTime);

    /// <summary>Runs the current clip on by a delta (the frame does this itself).</summary>
    public void Advance(float delta)
    {
        if (Current is not { } clip) return;
        Time += delta * Speed;
        clip.Pose(Node, Time);
        if (!clip.Loop && Time >= clip.Length) Current = null;
    }
}
