using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// Skeleton data taken from a bundle: the rig read from its JSON form (docs/skeleton-format.md) with its
/// attachments' sprites bound to the sprite entries of the same bundle (the content builder packs them
/// into one atlas page), and the cross-fade settings every animation state made from it shares.
/// </summary>
public sealed class SkeletonDataAsset
{
    AnimationStateData? stateData;

    public SkeletonDataAsset(string name, SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
    }

    /// <summary>
    /// Reads an entry's bytes, binding every sprite through <paramref name="sprites"/>; throws
    /// <see cref="SkeletonFormatException"/> naming what is wrong.
    /// </summary>
    public static SkeletonDataAsset Read(string name, byte[] utf8, Func<string, Sprite?>? sprites) =>
        new(name, SkeletonJson.Read(utf8, name, sprites));

    public string Name { get; }
    public SkeletonData Data { get; }

    /// <summary>Mix durations shared by the animation states made from this asset.</summary>
    public AnimationStateData StateData => stateData ??= new AnimationStateData(Data);

    /// <summary>Forgets the shared state settings, so the next user starts from the defaults.</summary>
    public void Clear() => stateData = null;

    public override string ToString() => $"SkeletonDataAsset '{Name}'";
}
