namespace Engine.Skeletal;

public sealed partial class AnimationState
{
    enum NoticeKind : byte { Start, Event, Complete, End }

    readonly record struct Notice(NoticeKind Kind, TrackEntry Entry, SkeletonEvent? Event);

    void Queue(NoticeKind kind, TrackEntry entry)
    {
        if (kind == NoticeKind.End) entry.HasEnded = true;
        notices.Add(new Notice(kind, entry, null));
    }

    /// <summary>
    /// Delivers the queued notices in order, the entry's handlers before the state's. Notices that
    /// handlers cause are delivered in the same pass, after the ones already queued.
    /// </summary>
    void Drain()
    {
        if (draining) return;
        draining = true;
        try
        {
            for (int i = 0; i < notices.Count; i++)
            {
                var n = notices[i];
                switch (n.Kind)
                {
                    case NoticeKind.Start: n.Entry.RaiseStart(); Start?.Invoke(n.Entry); break;
                    case NoticeKind.Complete: n.Entry.RaiseComplete(); Complete?.Invoke(n.Entry); break;
                    case NoticeKind.End: n.Entry.RaiseEnd(); End?.Invoke(n.Entry); break;
                    default: n.Entry.RaiseEvent(n.Event!); Event?.Invoke(n.Entry, n.Event!); break;
                }
            }
        }
        finally
        {
            notices.Clear();
            draining = false;
        }
    }
}
