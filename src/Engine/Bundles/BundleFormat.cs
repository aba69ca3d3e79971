namespace Engine.Bundles;

/// <summary>
/// The layout of a bundle file. All numbers are little-endian.
/// <code>
/// header  "BNDL" | u16 version | u16 flags (0) | u32 entry count | u32 table length | 32-byte SHA-256 of the table
/// table   per entry: u16 name length | UTF-8 name | u8 type | u8 compression | u64 offset | u64 stored length
///                    | u64 raw length | 32-byte SHA-256 of the stored bytes
/// data    the stored bytes of every entry; offsets count from the start of the data
/// </code>
/// Every byte of header and table is covered by the magic, the version check or the table digest, and
/// every entry by its own digest, so a damaged file is reported instead of being decoded.
/// </summary>
public static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "BNDL"u8;
    public const ushort Version = 1;
    public const int DigestLength = 32;
    public const int HeaderLength = 4 + 2 + 2 + 4 + 4 + DigestLength;
    internal const int FixedEntryLength = 2 + 1 + 1 + 8 + 8 + 8 + DigestLength;

    public const int MaxNameBytes = 1024;
    public const int MaxEntries = 1 << 16;
    public const int MaxTableBytes = MaxEntries * (FixedEntryLength + 64);

    /// <summary>Largest size one asset may have once decompressed; larger entries are refused.</summary>
    public static long MaxAssetBytes { get; set; } = 256L << 20;

    /// <summary>Largest bundle file read into memory.</summary>
    public static long MaxBundleBytes { get; set; } = 1L << 30;
}

/// <summary>A bundle file is damaged, truncated, of another version or holds an asset that is too large.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
