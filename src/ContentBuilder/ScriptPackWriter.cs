using System.Text;

namespace ContentBuilder;

/// <summary>
/// Writes script and table packs: the flag string ("Y" when every chunk is protected), the entry
/// count, then per entry the module name, the chunk length and the chunk, with length-prefixed
/// UTF-8 strings and little-endian integers.
/// </summary>
public static class ScriptPackWriter
{
    public const string EncryptedFlag = Client.ScriptPack.EncryptedFlag;
    public const string PlainFlag = "N";

    /// <summary>A pack of the given modules; with <paramref name="protect"/> every chunk is gzip-compressed and enciphered with the Lua key.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> modules, bool protect)
    {
        var list = modules.ToList();
        var output = new MemoryStream();
        using (var writer = new BinaryWriter(output, Encoding.UTF8, true))
        {
            writer.Write(protect ? EncryptedFlag : PlainFlag);
            writer.Write(list.Count);
            foreach (var (name, chunk) in list)
            {
                var data = protect ? Client.ZipHelper.Compress(chunk) : chunk;
                writer.Write(name);
                writer.Write(data.Length);
                writer.Write(data);
            }
        }
        return output.ToArray();
    }
}
