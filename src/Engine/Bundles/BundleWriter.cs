/*
 * Collects named assets in memory and lays them out as one bundle. Add checks each asset and
 * queues it, and AddText and AddManifest go through it. ToArray compresses, hashes and places
 * everything on each call without changing the queue, so more can be added afterwards and the
 * bundle built again. WriteFile saves that result to disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Bundles;

/// <summary>
/// Builds a bundle file. Entries keep the order they were added in, so the first asset and the
/// listing order are the builder's choice and the same on every load.
/// </summary>
public sealed class BundleWriter
{
    readonly List<(string name, BundleAssetType type, BundleCompression compression, byte[] raw)> items = new();
    /// <summary>
    /// Holds the names in items for a quick duplicate test, with the same ordinal comparison the
    /// reader uses.
    /// </summary>
    readonly HashSet<string> names = new(StringComparer.Ordinal);

    public int Count => items.Count;

    /// <summary>
    /// Keeps a reference to bytes, not a copy, so changes made to the array before ToArray end up
    /// in the bundle. Returns the writer for chaining.
    /// </summary>
    public BundleWriter Add(string name, BundleAssetType type, byte[] bytes, bool compress = false)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int nameBytes = Encoding.UTF8.GetByteCount(name ?? "");
        if (string.IsNullOrEmpty(name) || nameBytes > BundleFormat.MaxNameBytes)
            throw new ArgumentException($"asset name must have 1 to {BundleFormat.MaxNameBytes} UTF-8 bytes", nameof(name));
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type));
        if (bytes.LongLength > BundleFormat.MaxAssetBytes)
            throw new ArgumentException($"asset '{name}' is larger than {BundleFormat.MaxAssetBytes} bytes", nameof(bytes));
        if (items.Count >= BundleFormat.MaxEntries) throw new InvalidOperationException("too many entries");
        // Comes after the other checks because it already reserves the name; a refused asset
        // leaves its name free.
        if (!names.Add(name)) throw new ArgumentException($"duplicate asset name '{name}'", nameof(name));
        items.Add((name, type, compress ? BundleCompression.Deflate : BundleCompression.None, bytes));
        return this;
    }

    public BundleWriter AddText(string name, string text, bool compress = false) =>
        Add(name, BundleAssetType.Text, Encoding.UTF8.GetBytes(text), compress);

    /// <summary>
    /// The asset name is fixed, so a second manifest is refused as a duplicate.
    /// </summary>
    public BundleWriter AddManifest(BundleManifest manifest) =>
        Add(BundleManifest.AssetName, BundleAssetType.Manifest, manifest.ToBytes(), true);

    public byte[] ToArray()
    {
        // Compression runs first because the table, which precedes the data, needs the stored
        // lengths and digests.
        var stored = items.Select(i => i.compression == BundleCompression.Deflate ? Deflate(i.raw) : i.raw).ToArray();
        using var table = new MemoryStream();
        // Running position within the data: stored lengths of 100 and 40 give offsets 0 and 100,
        // and 140 for a third entry.
        long offset = 0;
        Span<byte> len = stackalloc byte[2];
        // 60 - 2 - 32 = 26 bytes: type, compression and three 8-byte numbers at 2, 10 and 18.
        // Allocated outside the loop, since stackalloc memory is freed only when the method
        // returns.
        Span<byte> fixedPart = stackalloc byte[BundleFormat.FixedEntryLength - 2 - BundleFormat.DigestLength];
        for (int i = 0; i < items.Count; i++)
        {
            var name = Encoding.UTF8.GetBytes(items[i].name);
            // The cast loses nothing, as Add limits names to 1024 bytes.
            BinaryPrimitives.WriteUInt16LittleEndian(len, (ushort)name.Length);
            table.Write(len);
            table.Write(name);
            fixedPart[0] = (byte)items[i].type;
            fixedPart[1] = (byte)items[i].compression;
            BinaryPrimitives.WriteUInt64LittleEndian(fixedPart[2..], (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(fixedPart[10..], (ulong)stored[i].LongLength);
            BinaryPrimitives.WriteUInt64LittleEndian(fixedPart[18..], (ulong)items[i].raw.LongLength);
            table.Write(fixedPart);
            table.Write(SHA256.HashData(stored[i]));
            offset += stored[i].LongLength;
        }
        var tableBytes = table.ToArray();
        using var file = new MemoryStream(BundleFormat.HeaderLength + tableBytes.Length + (int)offset);
        Span<byte> header = stackalloc byte[BundleFormat.HeaderLength];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)items.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)tableBytes.Length);
        // Fills the last 32 header bytes, from 16 to 47.
        SHA256.HashData(tableBytes).CopyTo(header[16..]);
        file.Write(header);
        file.Write(tableBytes);
        foreach (var s in stored) file.Write(s);
        return file.ToArray();
    }

    /// <summary>Writes the bundle to a temporary file beside the target, then moves it into place.</summary>
    public void WriteFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Being in the target's directory lets the move be a rename. If writing fails, the
        // existing target is untouched, though the temporary file may remain.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, ToArray());
        File.Move(temp, path, true);
    }

    static byte[] Deflate(byte[] raw)
    {
        using var ms = new MemoryStream();
        // Disposing the DeflateStream writes out its last block, so the result may be taken only
        // after this using ends; the true argument keeps ms open.
        using (var d = new DeflateStream(ms, CompressionLevel.Optimal, true)) d.Write(raw);
        return ms.ToArray();
    }
}
