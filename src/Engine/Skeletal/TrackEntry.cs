namespace Engine.Skeletal;

/// <summary>A notice about a track entry: it started, completed a pass, or ended.</summary>
public delegate void TrackEntryListener(TrackEntry entry);

/// <summary>A keyed event reached by a track entry.</summary>
public delegate void TrackEventListener(TrackEntry entry, SkeletonEvent e);

/// <summary>
/// One animation playing (or queued) on a track of an <see cref="AnimationState"/>: its time, speed,
/// weight, the cross-fade from the entry it replaced, and the notices of its own. Handlers may be
/// added and removed from inside a handler; a change takes effect from the next notice.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletalAnimation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public SkeletalAnimation Animation { get; }
    public string AnimationName => Animation.Name;
    public bool Loop { get; set; }
    /// <summary>Seconds this entry has played; negative while it waits out a delay on an empty track.</summary>
    public float TrackTime { get; set; }
    /// <summary>Track time of the entry before it at which this queued entry starts.</summary>
    public float Delay { get; internal set; }
    public float TimeScale { get; set; } = 1;
    /// <summary>Weight of this entry's pose over what the tracks below made (on the first track, over the setup pose).</summary>
    public float Alpha { get; set; } = 1;
    /// <summary>Seconds the cross-fade from <see cref="MixingFrom"/> takes.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    /// <summary>The entry this one is fading in over, until the mix is done.</summary>
    public TrackEntry? MixingFrom { get; internal set; }
    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }
    /// <summary>Passes completed so far.</summary>
    public int CompletedLoops { get; internal set; }
    /// <summary>True once the entry was taken off its track (replaced and mixed out, or cleared).</summary>
    public bool HasEnded { get; internal set; }

    /// <summary>Time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float t = MathF.Max(0, TrackTime), d = Animation.Duration;
            if (d <= 0) return 0;
            return Loop ? t % d : MathF.Min(t, d);
        }
    }

    /// <summary>Share of the cross-fade done, 0..1 (1 when there is none).</summary>
    public float MixShare => MixingFrom == null || MixDuration <= 0 ? 1 : MathF.Min(1, MixTime / MixDuration);

    // the track time the last update ended at; below zero before the first update, so keys at 0 fire
    internal float LastTime = -1;

    public event TrackEntryListener? Start;
    public event TrackEntryListener? Complete;
    public event TrackEntryListener? End;
    public event TrackEventListener? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"track {TrackIndex}: {Animation.Name}";
}
