using System.Text;

namespace Client.Tests.update;

/// <summary>Tar headers and entries written byte by byte, for the archives no writer at hand makes (hostile fields, sparse maps).</summary>
static class TarBytes
{
    public static readonly byte[] End = new byte[1024];

    /// <summary>A header with a valid checksum; GNU headers get the GNU magic, whose layout holds the sparse fields.</summary>
    public static byte[] Header(string name, char type, byte[] sizeField, bool gnu = false, Action<byte[]>? fill = null)
    {
        var header = new byte[512];
        Encoding.UTF8.GetBytes(name).CopyTo(header, 0);
        Encoding.ASCII.GetBytes("0000644\0").CopyTo(header, 100);
        Encoding.ASCII.GetBytes("0000000\0").CopyTo(header, 108);
        Encoding.ASCII.GetBytes("0000000\0").CopyTo(header, 116);
        sizeField.CopyTo(header, 124);
        Encoding.ASCII.GetBytes("00000000000\0").CopyTo(header, 136);
        header[156] = (byte)type;
        Encoding.ASCII.GetBytes(gnu ? "ustar  \0" : "ustar\000").CopyTo(header, 257);
        fill?.Invoke(header);
        for (int i = 148; i < 156; i++) header[i] = (byte)' ';
        int sum = header.Sum(b => b);
        Encoding.ASCII.GetBytes(Convert.ToString(sum, 8).PadLeft(6, '0') + "\0 ").CopyTo(header, 148);
        return header;
    }

    public static byte[] Octal(long value, int width = 12) => Encoding.ASCII.GetBytes(Convert.ToString(value, 8).PadLeft(width - 1, '0') + "\0");

    /// <summary>A header and its data, padded to whole blocks.</summary>
    public static byte[] Entry(string name, char type, byte[] data) => [.. Header(name, type, Octal(data.Length)), .. Padded(data)];

    /// <summary>An extended header of "LENGTH KEY=VALUE\n" records.</summary>
    public static byte[] Pax(params (string Key, string Value)[] records)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in records)
        {
            var body = $" {key}={value}\n";
            int bytes = Encoding.UTF8.GetByteCount(body), length = bytes + 1;
            while (length != bytes + $"{length}".Length) length = bytes + $"{length}".Length;
            text.Append(length).Append(body);
        }
        return Entry("./PaxHeaders/x", 'x', Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>A GNU sparse entry ('S') of realSize bytes with its stretches in the header (up to four) and stored bytes after it.</summary>
    public static byte[] GnuSparse(string name, long realSize, (long At, long Length)[] map, byte[] stored) =>
        [.. Header(name, 'S', Octal(stored.Length), gnu: true, fill: header =>
        {
            for (int i = 0; i < map.Length; i++)
            {
                Octal(map[i].At).CopyTo(header, 386 + i * 24);
                Octal(map[i].Length).CopyTo(header, 398 + i * 24);
            }
            Octal(realSize).CopyTo(header, 483);
        }), .. Padded(stored)];

    static byte[] Padded(byte[] data) => [.. data, .. new byte[(512 - data.Length % 512) % 512]];
}
