namespace Engine.Skeletal;

/// <summary>
/// Plays animations on numbered tracks and poses a skeleton from them. Each track has a current entry,
/// possibly fading in over the one it replaced, and a queue of entries that follow it. Higher tracks
/// are applied over lower ones. <see cref="Update"/> advances time and delivers the notices of the
/// frame (starts, keyed events in time order, completions, ends) after the time has moved, so handlers
/// may set, queue and clear animations freely; <see cref="Apply"/> poses.
/// </summary>
public sealed partial class AnimationState
{
    readonly List<TrackEntry?> tracks = new();
    readonly List<Notice> notices = new();
    readonly List<SkeletonEvent> collected = new();
    bool draining;

    public AnimationState(AnimationStateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public AnimationStateData Data { get; }
    /// <summary>Speed of every track; 0 pauses the whole state (no time passes, no events).</summary>
    public float TimeScale { get; set; } = 1;
    public int TrackCount => tracks.Count;

    public event TrackEntryListener? Start;
    public event TrackEntryListener? Complete;
    public event TrackEntryListener? End;
    public event TrackEventListener? Event;

    /// <summary>
    /// The notices as calls, for callers that cannot use events (scripts): each returns the listener it
    /// added, which removes it again.
    /// </summary>
    public TrackEntryListener AddCompleteListener(TrackEntryListener listener) { Complete += listener; return listener; }
    public void RemoveCompleteListener(TrackEntryListener listener) => Complete -= listener;
    public TrackEventListener AddEventListener(TrackEventListener listener) { Event += listener; return listener; }
    public void RemoveEventListener(TrackEventListener listener) => Event -= listener;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    /// <summary>
    /// Plays an animation on a track now, cross-fading from what played there (over the pair's mix);
    /// entries queued on the track are dropped. An entry set in the same frame, before any update, is
    /// replaced without a mix.
    /// </summary>
    public TrackEntry SetAnimation(int track, string name, bool loop) => SetAnimation(track, Find(name), loop);

    public TrackEntry SetAnimation(int track, SkeletalAnimation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var from = Current(track);
        return Set(track, animation, loop, from == null ? 0 : Data.GetMix(from.Animation, animation));
    }

    /// <summary>
    /// Queues an animation after the last one of the track. A delay above 0 is the previous entry's track
    /// time at which it starts; 0 or less starts it at the end of the previous entry's pass in progress
    /// (less the mix, plus the delay). On an empty track it starts after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay) => AddAnimation(track, Find(name), loop, delay);

    public TrackEntry AddAnimation(int track, SkeletalAnimation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var last = Last(track);
        return Add(track, animation, loop, delay, last == null ? 0 : Data.GetMix(last.Animation, animation));
    }

    /// <summary>Fades the track out to the setup pose over the mix; the track is empty once it is done.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration) =>
        Set(track, SkeletalAnimation.Empty, false, MathF.Max(0, mixDuration));

    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay) =>
        Add(track, SkeletalAnimation.Empty, false, delay, MathF.Max(0, mixDuration));

    /// <summary>Empties every track at once: no mix, the pose is left as it is.</summary>
    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearEntries(i);
        Drain();
    }

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= tracks.Count) return;
        ClearEntries(track);
        Drain();
    }

    SkeletalAnimation Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Data.Skeleton.FindAnimation(name) ?? throw new ArgumentException($"skeleton '{Data.Skeleton.Name}' has no animation \"{name}\"", nameof(name));
    }

    TrackEntry? Current(int track)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        while (tracks.Count <= track) tracks.Add(null);
        return tracks[track];
    }

    TrackEntry? Last(int track)
    {
        var e = Current(track);
        while (e?.Next != null) e = e.Next;
        return e;
    }

    TrackEntry Set(int track, SkeletalAnimation animation, bool loop, float mix)
    {
        var from = Current(track);
        var entry = new TrackEntry(track, animation, loop) { MixDuration = mix };
        if (from != null)
        {
            from.Next = null;
            if (from.LastTime < 0)
            {
                // never played: it is replaced outright, and what it was fading from carries on
                var under = from.MixingFrom;
                from.MixingFrom = null;
                Queue(NoticeKind.End, from);
                from = under;
            }
        }
        Begin(track, entry, from);
        Drain();
        return entry;
    }

    TrackEntry Add(int track, SkeletalAnimation animation, bool loop, float delay, float mix)
    {
        var last = Last(track);
        var entry = new TrackEntry(track, animation, loop) { MixDuration = mix };
        if (last == null)
        {
            entry.TrackTime = -MathF.Max(0, delay);
            Begin(track, entry, null);
            Drain();
            return entry;
        }
        if (delay <= 0)
        {
            float d = last.Animation.Duration, end = d;
            if (last.Loop && d > 0 && last == tracks[track]) end = (MathF.Floor(MathF.Max(0, last.TrackTime) / d) + 1) * d;
            delay = MathF.Max(0, end - mix + delay);
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    void Begin(int track, TrackEntry entry, TrackEntry? from)
    {
        if (from != null)
        {
            if (from.MixingFrom is { } older)
            {
                // a mix interrupted by another: the oldest pose is dropped
                from.MixingFrom = null;
                Queue(NoticeKind.End, older);
            }
            if (entry.MixDuration > 0) entry.MixingFrom = from;
            else Queue(NoticeKind.End, from);
        }
        tracks[track] = entry;
        Queue(NoticeKind.Start, entry);
    }

    void ClearEntries(int track)
    {
        var e = tracks[track];
        if (e == null) return;
        tracks[track] = null;
        for (var f = e.MixingFrom; f != null; f = f.MixingFrom) Queue(NoticeKind.End, f);
        e.MixingFrom = null;
        e.Next = null;
        Queue(NoticeKind.End, e);
    }
}
