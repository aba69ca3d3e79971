namespace Engine.Skeletal;

/// <summary>Cross-fade durations between the animations of one skeleton: a default and per pair.</summary>
public sealed class AnimationStateData
{
    readonly Dictionary<(string From, string To), float> mixes = new();

    public AnimationStateData(SkeletonData skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        Skeleton = skeleton;
    }

    public SkeletonData Skeleton { get; }
    public float DefaultMix { get; set; }

    /// <summary>Sets the mix from one animation to another; both must exist.</summary>
    public void SetMix(string from, string to, float duration)
    {
        if (Skeleton.FindAnimation(from) == null) throw new ArgumentException($"skeleton '{Skeleton.Name}' has no animation \"{from}\"", nameof(from));
        if (Skeleton.FindAnimation(to) == null) throw new ArgumentException($"skeleton '{Skeleton.Name}' has no animation \"{to}\"", nameof(to));
        mixes[(from, to)] = MathF.Max(0, duration);
    }

    public float GetMix(SkeletalAnimation from, SkeletalAnimation to) =>
        mixes.TryGetValue((from.Name, to.Name), out var d) ? d : DefaultMix;
}
