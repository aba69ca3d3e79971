namespace Engine.Skeletal;

public sealed partial class AnimationState
{
    /// <summary>
    /// Poses the skeleton's bones and slots from the tracks, lowest first, and leaves the world
    /// transforms to the caller. On the lowest track a keyed property is posed from the setup pose, so
    /// what an animation does not key stays as it was; a property keyed only by the entry being faded
    /// out returns to its setup value over the mix. Attachments and draw order switch half way.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        bool first = true;
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null || entry.TrackTime < 0) continue;
            if (entry.MixingFrom is { } from) ApplyMix(skeleton, from, entry, first);
            else ApplyEntry(skeleton, entry, entry.Alpha, first ? MixBlend.Setup : MixBlend.Replace);
            first = false;
        }
    }

    static void ApplyEntry(Skeleton skeleton, TrackEntry entry, float alpha, MixBlend blend)
    {
        float time = entry.AnimationTime;
        var timelines = entry.Animation.lines;
        for (int i = 0; i < timelines.Length; i++) timelines[i].Apply(skeleton, time, alpha, blend);
    }

    static void ApplyMix(Skeleton skeleton, TrackEntry from, TrackEntry to, bool first)
    {
        float m = to.MixShare;
        float fromTime = from.AnimationTime, toTime = to.AnimationTime;
        var fromLines = from.Animation.lines;
        for (int i = 0; i < fromLines.Length; i++)
        {
            var t = fromLines[i];
            if (t.IsDiscrete) { if (m < 0.5f) t.Apply(skeleton, fromTime, 1, MixBlend.Setup); continue; }
            if (first) t.Apply(skeleton, fromTime, to.Animation.Drives(t.PropertyId) ? from.Alpha : (1 - m) * from.Alpha, MixBlend.Setup);
            else t.Apply(skeleton, fromTime, (1 - m) * from.Alpha, MixBlend.Replace);
        }
        var toLines = to.Animation.lines;
        for (int i = 0; i < toLines.Length; i++)
        {
            var t = toLines[i];
            if (t.IsDiscrete) { if (m >= 0.5f) t.Apply(skeleton, toTime, 1, MixBlend.Setup); continue; }
            var blend = first && !from.Animation.Drives(t.PropertyId) ? MixBlend.Setup : MixBlend.Replace;
            t.Apply(skeleton, toTime, m * to.Alpha, blend);
        }
    }
}
