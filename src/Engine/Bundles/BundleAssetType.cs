namespace Engine.Bundles;

/// <summary>What an entry of a bundle holds; stored in the entry table as one byte.</summary>
public enum BundleAssetType : byte
{
    Bytes = 0,
    Text = 1,
    Template = 2,
    Texture = 3,
    Sprite = 4,
    /// <summary>A sprite atlas; its entry is named by the atlas tag.</summary>
    Atlas = 5,
    AudioClip = 6,
    Material = 7,
    SkeletonData = 8,
    /// <summary>The root manifest of dependencies between bundles.</summary>
    Manifest = 9,
}

/// <summary>How the bytes of one entry are stored.</summary>
public enum BundleCompression : byte
{
    None = 0,
    Deflate = 1,
}
