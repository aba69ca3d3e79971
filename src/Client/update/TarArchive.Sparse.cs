using System.Text;

namespace Client;

/// <summary>
/// Pax records and the sparse maps of GNU tar: where the stretches of data of a sparse file lie in the
/// file. A GNU sparse header (type 'S') holds four stretches and the real size, and extension headers
/// after it 21 stretches each. The pax forms keep the real size in GNU.sparse.size (0.0, 0.1) or
/// GNU.sparse.realsize (1.0) and the map in repeated GNU.sparse.offset and GNU.sparse.numbytes records
/// (0.0), in one GNU.sparse.map record of "offset,length,..." (0.1), or at the start of the entry's data
/// as decimal lines (a count, then an offset and a length per stretch) padded to a block (1.0).
/// </summary>
static partial class TarArchive
{
    /// <summary>The stretches of a GNU sparse header and its extension headers, which <paramref name="body"/> moves past.</summary>
    static List<(long At, long Length)> GnuSparseMap(byte[] data, ReadOnlySpan<byte> header, ref int body, string where)
    {
        var map = new List<(long, long)>();
        AddStretches(header.Slice(386, 4 * 24), map, where);
        for (bool extended = header[482] != 0; extended; body += Block)
        {
            if (data.Length - body < Block) throw new InvalidDataException($"{where} is truncated in its sparse extension headers");
            var extension = data.AsSpan(body, Block);
            AddStretches(extension[..(21 * 24)], map, where);
            extended = extension[504] != 0;
        }
        return map;
    }

    /// <summary>Each 24-byte stretch (octal offset and length) up to the first empty one.</summary>
    static void AddStretches(ReadOnlySpan<byte> stretches, List<(long, long)> map, string where)
    {
        for (int i = 0; i + 24 <= stretches.Length && stretches[i] != 0; i += 24)
            map.Add((Number(stretches.Slice(i, 12), where, "sparse offset"), Number(stretches.Slice(i + 12, 12), where, "sparse length")));
    }

    /// <summary>
    /// The map and real size of a pax sparse file, or null when the records describe none. For version
    /// 1.0, <paramref name="body"/> and <paramref name="size"/> move past the map at the start of the data.
    /// </summary>
    static (List<(long At, long Length)> Map, long RealSize)? PaxSparseMap(byte[] data, Pending pending, ref int body, ref int size, string where)
    {
        var records = pending.Records;
        var map = new List<(long, long)>();
        string sizeKey = "GNU.sparse.size";
        if (records.TryGetValue("GNU.sparse.major", out var major))
        {
            var version = major + "." + records.GetValueOrDefault("GNU.sparse.minor");
            if (version != "1.0") throw new InvalidDataException($"{where} is a sparse file of version {version}, which is not one of 0.0, 0.1 and 1.0");
            sizeKey = "GNU.sparse.realsize";
            var lines = data.AsSpan(body, size);
            int read = 0;
            long count = Line(lines, ref read, where);
            for (long i = 0; i < count; i++) map.Add((Line(lines, ref read, where), Line(lines, ref read, where)));
            int mapBytes = (read + Block - 1) / Block * Block;
            if (mapBytes > size) throw new InvalidDataException($"{where} is truncated in its sparse map");
            body += mapBytes;
            size -= mapBytes;
        }
        else if (records.TryGetValue("GNU.sparse.map", out var list))
        {
            var numbers = list.Split(',');
            if (numbers.Length % 2 != 0) throw new InvalidDataException($"{where} has a sparse map of an odd count of numbers");
            for (int i = 0; i < numbers.Length; i += 2) map.Add((Decimal(numbers[i], where, "sparse offset"), Decimal(numbers[i + 1], where, "sparse length")));
        }
        else if (pending.SparsePairs.Count > 0)
        {
            var pairs = pending.SparsePairs;
            for (int i = 0; i < pairs.Count; i += 2)
            {
                if (pairs[i].Key != "GNU.sparse.offset" || i + 1 == pairs.Count || pairs[i + 1].Key != "GNU.sparse.numbytes")
                    throw new InvalidDataException($"{where} has GNU.sparse.offset and GNU.sparse.numbytes records out of pairs");
                map.Add((Decimal(pairs[i].Value, where, "sparse offset"), Decimal(pairs[i + 1].Value, where, "sparse length")));
            }
        }
        else if (records.Keys.Any(k => k.StartsWith("GNU.sparse.", StringComparison.Ordinal)))
            throw new InvalidDataException($"{where} has GNU.sparse records but no sparse map");
        else return null;

        if (records.TryGetValue("GNU.sparse.numblocks", out var blocks) && Decimal(blocks, where, "sparse block count") != map.Count)
            throw new InvalidDataException($"{where} announces {blocks} sparse stretches but maps {map.Count}");
        var realSize = records.GetValueOrDefault(sizeKey) ?? throw new InvalidDataException($"{where} is a sparse file without {sizeKey}");
        return (map, Decimal(realSize, where, "sparse real size"));
    }

    /// <summary>The decimal number on the line at <paramref name="read"/>, which moves past it.</summary>
    static long Line(ReadOnlySpan<byte> lines, ref int read, string where)
    {
        int end = lines[read..].IndexOf((byte)'\n');
        if (end < 0) throw new InvalidDataException($"{where} is truncated in its sparse map");
        var number = Decimal(Encoding.ASCII.GetString(lines.Slice(read, end)), where, "sparse map number");
        read += end + 1;
        return number;
    }

    /// <summary>
    /// The "LENGTH KEY=VALUE\n" records of a pax extended header. A later record overrides an earlier
    /// one and an empty value removes it, except the 0.0 sparse map's pairs, which are kept in order.
    /// </summary>
    static void ReadPax(ReadOnlySpan<byte> records, Pending pending, string where)
    {
        while (!records.IsEmpty)
        {
            int space = records.IndexOf((byte)' ');
            long length = space > 0 ? Decimal(Encoding.ASCII.GetString(records[..space]), where, "pax record length") : -1;
            if (length <= space + 1 || length > records.Length || records[(int)length - 1] != '\n')
                throw new InvalidDataException($"{where} has a damaged pax record");
            var record = records[(space + 1)..((int)length - 1)];
            int equals = record.IndexOf((byte)'=');
            if (equals <= 0) throw new InvalidDataException($"{where} has a pax record without a key");
            string key = Encoding.UTF8.GetString(record[..equals]), value = Encoding.UTF8.GetString(record[(equals + 1)..]);
            if (key is "GNU.sparse.offset" or "GNU.sparse.numbytes") pending.SparsePairs.Add((key, value));
            else if (value.Length == 0) pending.Records.Remove(key);
            else pending.Records[key] = value;
            records = records[(int)length..];
        }
    }
}
