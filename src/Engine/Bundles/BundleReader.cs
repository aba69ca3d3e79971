/*
 * Turns a bundle held in memory into a checked entry list, and then single entries into their raw
 * bytes. ReadTable comes first: it validates the header, compares the table with its digest, and
 * walks it through ReadEntry, which advances a shared position. The caller then passes the memory
 * from dataStart on, with one of those entries, to ReadEntryBytes. That method does no range
 * checks of its own and relies on those ReadTable made. Entry data is hashed only there, so a
 * damaged asset does not stop the table from being read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Bundles;

/// <summary>Reads and checks the header, entry table and entries of a bundle held in memory.</summary>
internal static class BundleReader
{
    /// <summary>
    /// Throws on malformed bytes instead of putting in replacement characters, which could make two
    /// different damaged names decode to the same string.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>Parses header and table; throws <see cref="BundleFormatException"/> on any inconsistency.</summary>
    public static List<BundleEntry> ReadTable(ReadOnlySpan<byte> file, out int dataStart)
    {
        if (file.Length < BundleFormat.HeaderLength)
            throw new BundleFormatException($"truncated: {file.Length} bytes, shorter than the {BundleFormat.HeaderLength}-byte header");
        if (!file[..4].SequenceEqual(BundleFormat.Magic))
            throw new BundleFormatException("not a bundle (bad magic)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != BundleFormat.Version)
            throw new BundleFormatException($"unsupported version {version} (expected {BundleFormat.Version})");
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(file[6..]);
        if (flags != 0) throw new BundleFormatException($"unsupported flags 0x{flags:x4}");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(file[8..]);
        uint tableLength = BinaryPrimitives.ReadUInt32LittleEndian(file[12..]);
        // Both limits are tested before anything is sized from these numbers; the one on the table
        // length also makes the later casts to int lossless.
        if (count > BundleFormat.MaxEntries) throw new BundleFormatException($"entry count {count} over the limit");
        if (tableLength > BundleFormat.MaxTableBytes) throw new BundleFormatException($"table length {tableLength} over the limit");
        if (tableLength > file.Length - BundleFormat.HeaderLength)
            throw new BundleFormatException($"truncated: the entry table needs {tableLength} bytes, {file.Length - BundleFormat.HeaderLength} present");
        var table = file.Slice(BundleFormat.HeaderLength, (int)tableLength);
        // The stored digest fills header bytes 16 to 47, right after the two counts. It is
        // compared before any row is parsed, so the checks below deal with tables that were
        // written wrong, not with damaged ones.
        if (!SHA256.HashData(table).AsSpan().SequenceEqual(file.Slice(16, BundleFormat.DigestLength)))
            throw new BundleFormatException("entry table damaged (digest mismatch)");

        // Offsets in the table count from here, not from the start of the file.
        dataStart = BundleFormat.HeaderLength + (int)tableLength;
        long dataLength = file.Length - dataStart;
        var entries = new List<BundleEntry>((int)count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        int pos = 0;
        for (uint i = 0; i < count; i++)
        {
            var e = ReadEntry(table, ref pos, i);
            if (!names.Add(e.Name)) throw new BundleFormatException($"duplicate entry name '{e.Name}'");
            // Written as a subtraction because Offset + StoredLength could overflow a long. With
            // 100 data bytes, offset 90 and length 20, 20 exceeds the 10 left and the entry is
            // refused; an empty entry at offset 100 passes.
            if (e.Offset > dataLength || e.StoredLength > dataLength - e.Offset)
                throw new BundleFormatException($"truncated: entry '{e.Name}' lies beyond the end of the data");
            entries.Add(e);
        }
        // The rows must use up the table exactly, so a count lower than the number of rows present
        // is refused too.
        if (pos != table.Length) throw new BundleFormatException("entry table has trailing bytes");
        return entries;
    }

    /// <summary>
    /// Parses the row at pos and leaves pos at the start of the next one. The index serves only
    /// error messages, for failures before the name is known.
    /// </summary>
    static BundleEntry ReadEntry(ReadOnlySpan<byte> table, ref int pos, uint index)
    {
        if (table.Length - pos < 2) throw new BundleFormatException($"entry table ends inside entry {index}");
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(table[pos..]);
        if (nameLength == 0 || nameLength > BundleFormat.MaxNameBytes)
            throw new BundleFormatException($"entry {index} has a name length of {nameLength}");
        // FixedEntryLength already includes the two length bytes, so this must run before pos
        // moves past them. A 5-byte name needs 60 + 5 = 65 bytes from here; once that holds, none
        // of the reads below can run off the table.
        if (table.Length - pos < BundleFormat.FixedEntryLength + nameLength)
            throw new BundleFormatException($"entry table ends inside entry {index}");
        pos += 2;
        string name;
        try { name = StrictUtf8.GetString(table.Slice(pos, nameLength)); }
        catch (DecoderFallbackException) { throw new BundleFormatException($"entry {index} has a name that is not UTF-8"); }
        pos += nameLength;
        var type = (BundleAssetType)table[pos++];
        if (!Enum.IsDefined(type)) throw new BundleFormatException($"entry '{name}' has unknown type {(byte)type}");
        var compression = (BundleCompression)table[pos++];
        if (!Enum.IsDefined(compression)) throw new BundleFormatException($"entry '{name}' has unknown compression {(byte)compression}");
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(table[pos..]); pos += 8;
        ulong stored = BinaryPrimitives.ReadUInt64LittleEndian(table[pos..]); pos += 8;
        ulong raw = BinaryPrimitives.ReadUInt64LittleEndian(table[pos..]); pos += 8;
        var digest = table.Slice(pos, BundleFormat.DigestLength).ToArray(); pos += BundleFormat.DigestLength;
        if (raw > (ulong)BundleFormat.MaxAssetBytes)
            throw new BundleFormatException($"entry '{name}' is {raw} bytes, over the limit of {BundleFormat.MaxAssetBytes}");
        if (compression == BundleCompression.None && raw != stored)
            throw new BundleFormatException($"entry '{name}' is stored uncompressed but its lengths differ");
        // Larger values would turn negative in the casts below and slip through the range check in
        // ReadTable.
        if (offset > long.MaxValue || stored > long.MaxValue)
            throw new BundleFormatException($"entry '{name}' has an impossible offset or length");
        return new BundleEntry(name, type, compression, (long)offset, (long)stored, (long)raw, digest);
    }

    /// <summary>The entry's bytes, checked against its digest and decompressed within its declared size.</summary>
    public static byte[] ReadEntryBytes(ReadOnlyMemory<byte> data, BundleEntry e)
    {
        // The casts fit because ReadTable has kept offset and length within the data of a file
        // whose size is itself an int.
        var stored = data.Slice((int)e.Offset, (int)e.StoredLength);
        // The digest covers the bytes as stored, so damage is found before the decompressor sees
        // them.
        if (!SHA256.HashData(stored.Span).AsSpan().SequenceEqual(e.Digest))
            throw new BundleFormatException($"asset '{e.Name}' damaged (digest mismatch)");
        // A copy, so the caller's array does not share memory with the bundle.
        if (e.Compression == BundleCompression.None) return stored.ToArray();

        // the buffer grows with what actually inflates, so a small entry that claims a large raw
        // length allocates no more than its data expands to
        var raw = new MemoryStream((int)Math.Min(e.RawLength, Math.Max(e.StoredLength * 4, 4096)));
        // Decompressor errors are rethrown as BundleFormatException; the one thrown inside the
        // loop matches neither catch and passes through unchanged.
        try
        {
            using var inflate = new DeflateStream(new ReadOnlyMemoryStream(stored), CompressionMode.Decompress);
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = inflate.Read(chunk)) > 0)
            {
                // Checked before the write, so the buffer never holds more than the declared size,
                // and at most one 16 KiB chunk is inflated in excess.
                if (raw.Length + n > e.RawLength)
                    throw new BundleFormatException($"asset '{e.Name}' inflates past its declared {e.RawLength} bytes");
                raw.Write(chunk, 0, n);
            }
        }
        catch (InvalidDataException x) { throw new BundleFormatException($"asset '{e.Name}' has damaged compressed data: {x.Message}"); }
        catch (IOException x) { throw new BundleFormatException($"asset '{e.Name}' has damaged compressed data: {x.Message}"); }
        // Catches a stream that ends early without the decompressor raising an error.
        if (raw.Length != e.RawLength)
            throw new BundleFormatException($"asset '{e.Name}' inflates to less than its declared {e.RawLength} bytes");
        // A buffer filled to capacity is handed over without a copy. With 1000 stored and 3000 raw
        // bytes the capacity starts at min(3000, 4096) = 3000 and ends full; a buffer that had to
        // grow usually has slack, which ToArray trims.
        return raw.Length == raw.Capacity ? raw.GetBuffer() : raw.ToArray();
    }

    /// <summary>A read-only stream over memory, so decompression reads the bundle without copying it.</summary>
    sealed class ReadOnlyMemoryStream(ReadOnlyMemory<byte> memory) : Stream
    {
        int position;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => memory.Length;
        public override long Position { get => position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        /// <summary>
        /// Returns 0 once the memory is used up, which tells DeflateStream that its input has
        /// ended.
        /// </summary>
        public override int Read(Span<byte> buffer)
        {
            int n = Math.Min(buffer.Length, memory.Length - position);
            memory.Span.Slice(position, n).CopyTo(buffer);
            position += n;
            return n;
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
