namespace Engine.Skeletal;

/// <summary>An event raised by an animation at a time, with the values its key gives (or the event's own).</summary>
public sealed record SkeletonEvent(EventData Data, float Time, int IntValue, float FloatValue, string StringValue)
{
    public string Name => Data.Name;
}

/// <summary>The keyed events of an animation, sorted by time. It poses nothing.</summary>
public sealed class EventTimeline : Timeline
{
    readonly SkeletonEvent[] events;

    internal EventTimeline(SkeletonEvent[] events)
        : base(events.Select(e => e.Time).ToArray(), new Curve[events.Length]) => this.events = events;

    public IReadOnlyList<SkeletonEvent> Events => events;
    public override long PropertyId => Id(8, 0);
    public override bool IsDiscrete => true;

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend) { }

    /// <summary>Hands on, in time order, the events after <paramref name="after"/> up to and including <paramref name="upTo"/>.</summary>
    public void Collect(float after, float upTo, List<SkeletonEvent> into)
    {
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].Time;
            if (t > after && t <= upTo) into.Add(events[i]);
        }
    }
}
