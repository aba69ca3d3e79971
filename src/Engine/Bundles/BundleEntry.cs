namespace Engine.Bundles;

/// <summary>One row of a bundle's entry table.</summary>
public sealed record BundleEntry(
    string Name,
    BundleAssetType Type,
    BundleCompression Compression,
    long Offset,
    long StoredLength,
    long RawLength,
    byte[] Digest);
