namespace Engine.Skeletal;

/// <summary>
/// Skeleton data that cannot be loaded: malformed or truncated JSON, a value of the wrong kind, a number
/// that is not finite, a reference to a bone, slot, attachment, event or sprite that does not exist, a
/// cycle in the bones, or more of something than <see cref="SkeletonLimits"/> allows. The message names
/// the skeleton and the place.
/// </summary>
public sealed class SkeletonFormatException : FormatException
{
    public SkeletonFormatException(string message) : base(message) { }
    public SkeletonFormatException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The most a skeleton file may hold; the loader refuses more rather than allocate it.</summary>
public static class SkeletonLimits
{
    public const int MaxBytes = 8 << 20;
    public const int MaxDepth = 16;
    public const int MaxNameLength = 256;
    public const int MaxBones = 512;
    public const int MaxSlots = 512;
    public const int MaxSkins = 64;
    public const int MaxAttachments = 4096;
    public const int MaxMeshVertices = 4096;
    public const int MaxInfluences = 8;
    public const int MaxEvents = 256;
    public const int MaxAnimations = 256;
    /// <summary>Keys of all timelines of all animations together.</summary>
    public const int MaxKeys = 200_000;
}
