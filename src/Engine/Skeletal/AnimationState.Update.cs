namespace Engine.Skeletal;

public sealed partial class AnimationState
{
    /// <summary>Most passes of one looping entry whose events one update delivers; a longer jump skips the rest.</summary>
    public const int MaxPassesPerUpdate = 1000;

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the scales) and delivers the notices.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null) continue;
            float d = delta * entry.TimeScale;
            entry.TrackTime += d;
            // queued entries whose start the time reached, possibly several in one frame
            while (entry.Next is { } next && entry.TrackTime >= next.Delay)
            {
                float over = entry.TrackTime - next.Delay;
                entry.TrackTime = next.Delay;
                Passed(entry);
                entry.Next = null;
                next.TrackTime = entry.TimeScale == 0 ? 0 : over / entry.TimeScale * next.TimeScale;
                Begin(i, next, entry);
                entry = next;
            }
            Passed(entry);
            if (entry.MixingFrom is { } from)
            {
                from.TrackTime += delta * from.TimeScale;
                entry.MixTime += delta;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                    Queue(NoticeKind.End, from);
                }
            }
            if (entry.Animation == SkeletalAnimation.Empty && entry.MixingFrom == null && entry.Next == null && entry.TrackTime >= 0)
            {
                // an empty animation that finished mixing out leaves the track empty
                tracks[i] = null;
                Queue(NoticeKind.End, entry);
            }
        }
        Drain();
    }

    /// <summary>Queues the events and completions between the entry's last time and its track time now.</summary>
    void Passed(TrackEntry e)
    {
        float last = e.LastTime, now = e.TrackTime;
        e.LastTime = MathF.Max(now, last);
        // the empty animation has nothing to notice: it only mixes out what played before
        if (now < 0 || now <= last || e.Animation == SkeletalAnimation.Empty) return;
        float d = e.Animation.Duration;
        if (d <= 0)
        {
            if (last < 0) { Events(e, -1, 0); Completed(e); }
            else if (e.Loop) Completed(e);
            return;
        }
        if (!e.Loop)
        {
            if (last >= d) return;
            Events(e, last, MathF.Min(now, d));
            if (now >= d) Completed(e);
            return;
        }
        long first = last < 0 ? 0 : (long)MathF.Floor(last / d), end = (long)MathF.Floor(now / d);
        if (end - first >= MaxPassesPerUpdate) first = end - MaxPassesPerUpdate + 1;
        for (long p = first; p <= end; p++)
        {
            float start = p * d;
            Events(e, p == 0 && last < 0 ? -1 : last - start, MathF.Min(now - start, d));
            if (now >= start + d && start + d > last) Completed(e);
        }
    }

    void Events(TrackEntry e, float after, float upTo)
    {
        if (e.Animation.Events is not { } timeline) return;
        collected.Clear();
        timeline.Collect(after, upTo, collected);
        for (int i = 0; i < collected.Count; i++) notices.Add(new Notice(NoticeKind.Event, e, collected[i]));
    }

    void Completed(TrackEntry e)
    {
        e.CompletedLoops++;
        Queue(NoticeKind.Complete, e);
    }
}
