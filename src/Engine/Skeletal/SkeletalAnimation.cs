namespace Engine.Skeletal;

/// <summary>A named animation of a rig: its timelines and its length in seconds.</summary>
public sealed class SkeletalAnimation
{
    internal SkeletalAnimation(string name, Timeline[] timelines, float duration)
    {
        Name = name;
        lines = timelines;
        Duration = duration;
        Events = Array.Find(timelines, t => t is EventTimeline) as EventTimeline;
        foreach (var t in timelines) if (t is not EventTimeline) propertyIds.Add(t.PropertyId);
    }

    internal readonly Timeline[] lines;
    readonly HashSet<long> propertyIds = new();

    /// <summary>The animation with nothing in it, used to mix a track out to the setup pose.</summary>
    public static SkeletalAnimation Empty { get; } = new("<empty>", [], 0);

    public string Name { get; }
    public IReadOnlyList<Timeline> Timelines => lines;
    public float Duration { get; }
    public EventTimeline? Events { get; }

    /// <summary>Whether one of the timelines drives the property.</summary>
    public bool Drives(long propertyId) => propertyIds.Contains(propertyId);

    /// <summary>Poses the skeleton at the time of this animation, all timelines at full weight from the setup pose.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        foreach (var t in lines) t.Apply(skeleton, time, 1, MixBlend.Setup);
    }

    public override string ToString() => Name;
}
