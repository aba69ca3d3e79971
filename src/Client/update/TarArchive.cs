using System.Text;

namespace Client;

/// <summary>What a tar entry is, as far as extraction cares.</summary>
enum TarKind { File, Directory, SymbolicLink, HardLink, Other }

/// <summary>Length bytes of the archive from From, which belong at At in the entry's file.</summary>
readonly record struct TarPiece(long At, int From, int Length);

/// <summary>
/// An entry under its final name, with its link target, its real size and where its bytes lie in the
/// archive: one piece for a plain file, one per stretch of data for a sparse file, zeros in between.
/// </summary>
sealed record TarItem(string Name, TarKind Kind, char Type, string LinkName, long Size, TarPiece[] Pieces)
{
    /// <summary>The entry's contents, holes as zeros; the caller has checked <see cref="Size"/> against its cap.</summary>
    public byte[] Contents(byte[] archive)
    {
        var bytes = new byte[Size];
        foreach (var piece in Pieces) archive.AsSpan(piece.From, piece.Length).CopyTo(bytes.AsSpan((int)piece.At));
        return bytes;
    }

    /// <summary>Writes the contents to a new file: its length first, so that the holes stay holes on disk.</summary>
    public void WriteTo(FileStream file, byte[] archive)
    {
        file.SetLength(Size);
        foreach (var piece in Pieces)
        {
            file.Position = piece.At;
            file.Write(archive, piece.From, piece.Length);
        }
    }

    public string Describe() => Kind switch
    {
        TarKind.SymbolicLink => "symbolic link to " + LinkName,
        TarKind.HardLink => "hard link to " + LinkName,
        TarKind.Other => $"entry of type '{Type}'",
        _ => Kind.ToString().ToLowerInvariant(),
    };
}

/// <summary>
/// Reads a tar archive as GNU tar extracts it: ustar, GNU and pax headers; GNU long names and long link
/// names ('L', 'K'); pax path, linkpath and size records; GNU sparse files (type 'S') and pax sparse files
/// (GNU.sparse.* records, versions 0.0, 0.1 and 1.0). Global pax headers and volume labels are skipped;
/// the archive ends at its first zero block or at the end of the bytes. Every checksum, size and sparse
/// map is checked against the bytes there are, so nothing here allocates for an entry's contents: a
/// damaged archive fails with <see cref="InvalidDataException"/> naming the entry and its place.
/// </summary>
static partial class TarArchive
{
    const int Block = 512;

    /// <summary>What 'x', 'L' and 'K' entries said about the entry that follows them.</summary>
    sealed class Pending
    {
        public readonly Dictionary<string, string> Records = new(StringComparer.Ordinal);
        public readonly List<(string Key, string Value)> SparsePairs = []; // GNU.sparse.offset and .numbytes of version 0.0, in order
        public string? LongName, LongLink;
        public bool Any => Records.Count > 0 || SparsePairs.Count > 0 || LongName != null || LongLink != null;
    }

    public static List<TarItem> Read(byte[] data)
    {
        var items = new List<TarItem>();
        var pending = new Pending();
        int at = 0;
        while (at < data.Length)
        {
            if (data.Length - at < Block) throw new InvalidDataException($"tar stream is truncated: {data.Length - at} bytes after the entry before byte {at}, less than a header");
            var header = data.AsSpan(at, Block);
            if (!header.ContainsAnyExcept((byte)0)) break;
            CheckSum(header, at);
            char type = (char)header[156];
            bool meta = type is 'x' or 'g' or 'L' or 'K';
            var name = meta ? HeaderName(header)
                : pending.Records.GetValueOrDefault("GNU.sparse.name") ?? pending.Records.GetValueOrDefault("path") ?? pending.LongName ?? HeaderName(header);
            string where = $"tar entry '{name}' at byte {at}";
            int body = at + Block;
            var sparse = type == 'S' ? GnuSparseMap(data, header, ref body, where) : null;
            long size = Number(header.Slice(124, 12), where, "size");
            if (!meta && pending.Records.TryGetValue("size", out var paxSize)) size = Decimal(paxSize, where, "pax size");
            if (size > data.Length - body) throw new InvalidDataException($"{where} claims {size} bytes, {data.Length - body} left");
            var contents = data.AsSpan(body, (int)size);
            switch (type)
            {
                case 'x': ReadPax(contents, pending, where); break;
                case 'L': pending.LongName = Text(contents); break;
                case 'K': pending.LongLink = Text(contents); break;
                case 'g' or 'V': break;
                default:
                    items.Add(Item(data, header, type, name, body, (int)size, sparse, pending, where));
                    pending = new Pending();
                    break;
            }
            at = (int)Math.Min(data.Length, body + (size + Block - 1) / Block * Block);
        }
        if (pending.Any) throw new InvalidDataException("tar stream ends after an extended header or long name, with no entry for it");
        return items;
    }

    static TarItem Item(byte[] data, ReadOnlySpan<byte> header, char type, string name, int body, int size, List<(long, long)>? sparse, Pending pending, string where)
    {
        var records = pending.Records;
        var link = records.GetValueOrDefault("linkpath") ?? pending.LongLink ?? Text(header.Slice(157, 100));
        var kind = type switch
        {
            '0' or '\0' or '7' or 'S' => TarKind.File,
            '5' or 'D' => TarKind.Directory,
            '2' => TarKind.SymbolicLink,
            '1' => TarKind.HardLink,
            _ => TarKind.Other,
        };
        long realSize = size;
        if (type == 'S') realSize = Number(header.Slice(483, 12), where, "real size");
        else if (kind == TarKind.File && PaxSparseMap(data, pending, ref body, ref size, where) is { } paxMap)
        {
            sparse = paxMap.Map;
            realSize = paxMap.RealSize;
        }
        if (kind != TarKind.File) return new(name, kind, type, link, 0, []);
        var pieces = sparse == null ? (size > 0 ? [new TarPiece(0, body, size)] : []) : Pieces(sparse, body, size, realSize, where);
        return new(name, kind, type, link, realSize, pieces);
    }

    /// <summary>Checks a sparse map against the stored bytes and the real size: stretches in order, none overlapping, none past the end.</summary>
    static TarPiece[] Pieces(List<(long At, long Length)> map, int body, int stored, long realSize, string where)
    {
        var pieces = new List<TarPiece>();
        long end = 0, from = 0;
        foreach (var (at, length) in map)
        {
            if (at < end) throw new InvalidDataException($"{where} has a sparse map with a stretch at {at}, over the stretch before it, which ends at {end}");
            if (length > realSize - at) throw new InvalidDataException($"{where} has a sparse map with a stretch at {at} of {length} bytes, past its real size of {realSize} bytes");
            if (length > stored - from) throw new InvalidDataException($"{where} has a sparse map of more bytes than its {stored} stored ones");
            if (length > 0) pieces.Add(new TarPiece(at, body + (int)from, (int)length));
            end = at + length;
            from += length;
        }
        if (from != stored) throw new InvalidDataException($"{where} stores {stored} bytes but its sparse map places {from}");
        return [.. pieces];
    }

    /// <summary>The name field, after the prefix field when the header is POSIX ustar (GNU headers use that place otherwise).</summary>
    static string HeaderName(ReadOnlySpan<byte> header)
    {
        var name = Text(header[..100]);
        bool ustar = header.Slice(257, 6).SequenceEqual("ustar\0"u8);
        return ustar && header[345] != 0 ? Text(header.Slice(345, 155)) + "/" + name : name;
    }

    /// <summary>The header's checksum: its bytes summed with the checksum field as spaces, unsigned or (as old tars wrote it) signed.</summary>
    static void CheckSum(ReadOnlySpan<byte> header, int at)
    {
        long stored = Number(header.Slice(148, 8), $"tar header at byte {at}", "checksum");
        int unsigned = 8 * ' ', signed = 8 * ' ';
        for (int i = 0; i < Block; i++)
        {
            if (i is >= 148 and < 156) continue;
            unsigned += header[i];
            signed += (sbyte)header[i];
        }
        if (stored != unsigned && stored != signed) throw new InvalidDataException($"tar header at byte {at} is damaged (checksum {stored}, its bytes sum to {unsigned})");
    }

    /// <summary>Text up to the first zero byte, as UTF-8.</summary>
    static string Text(ReadOnlySpan<byte> field)
    {
        int zero = field.IndexOf((byte)0);
        return Encoding.UTF8.GetString(zero < 0 ? field : field[..zero]);
    }

    /// <summary>A numeric header field: octal digits after optional spaces, ended by a space, a zero or the field's end; or base-256 when its first byte has the top bit.</summary>
    static long Number(ReadOnlySpan<byte> field, string where, string what)
    {
        long value = 0;
        if ((field[0] & 0x80) != 0)
        {
            if (field[0] != 0x80) throw new InvalidDataException($"{where} has a negative or oversized {what} field");
            foreach (var b in field[1..])
            {
                if (value > (long.MaxValue >> 8)) throw new InvalidDataException($"{where} has an oversized {what} field");
                value = (value << 8) | b;
            }
            return value;
        }
        int i = 0;
        while (i < field.Length && field[i] == ' ') i++;
        for (; i < field.Length && field[i] is >= (byte)'0' and <= (byte)'7'; i++)
        {
            if (value > (long.MaxValue >> 3)) throw new InvalidDataException($"{where} has an oversized {what} field");
            value = value * 8 + (field[i] - '0');
        }
        if (i < field.Length && field[i] is not (0 or (byte)' ')) throw new InvalidDataException($"{where} has a {what} field that is not an octal number");
        return value;
    }

    /// <summary>A decimal number of a pax record or sparse map: digits only.</summary>
    static long Decimal(ReadOnlySpan<char> text, string where, string what)
    {
        if (text.IsEmpty || !long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value))
            throw new InvalidDataException($"{where} has a {what} that is not a number: '{text}'");
        return value;
    }
}
