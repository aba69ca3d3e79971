using System.Text;

namespace Client;

/// <summary>
/// A script or table pack: a flag string ("Y": every chunk is compressed and enciphered), an entry
/// count, then per entry the module name, the chunk length and the chunk; strings are 7-bit
/// length-prefixed UTF-8, integers little-endian.
/// </summary>
public sealed class ScriptPack
{
    public const string EncryptedFlag = "Y";

    public bool IsEncrypted { get; }

    /// <summary>Entries in pack order, names lower-cased; a later duplicate keeps its place and wins when merged.</summary>
    public IReadOnlyList<KeyValuePair<string, byte[]>> Entries { get; }

    ScriptPack(bool encrypted, List<KeyValuePair<string, byte[]>> entries)
    {
        IsEncrypted = encrypted;
        Entries = entries;
    }

    /// <summary>
    /// Reads a whole pack; a pack that ends before its count of entries is read, or holds a length
    /// that does not fit, throws <see cref="InvalidDataException"/> and nothing else.
    /// </summary>
    public static ScriptPack Read(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes, false), Encoding.UTF8);
        try
        {
            bool encrypted = reader.ReadString() == EncryptedFlag;
            int count = reader.ReadInt32();
            if (count < 0) throw new InvalidDataException($"negative entry count {count}");
            var entries = new List<KeyValuePair<string, byte[]>>();
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int size = reader.ReadInt32();
                long left = reader.BaseStream.Length - reader.BaseStream.Position;
                if (size < 0 || size > left)
                    throw new InvalidDataException($"entry {i + 1} of {count} ({Shown(name)}) claims {size} bytes, {left} left");
                entries.Add(new(ModuleName.Key(name), reader.ReadBytes(size)));
            }
            return new ScriptPack(encrypted, entries);
        }
        catch (EndOfStreamException e) { throw new InvalidDataException("pack ends early: " + e.Message, e); }
        catch (FormatException e) { throw new InvalidDataException("pack has a malformed string length: " + e.Message, e); }
        // a 7-bit string length that decodes as negative
        catch (IOException e) { throw new InvalidDataException("pack has an impossible string length: " + e.Message, e); }
    }

    /// <summary>An entry's name as a message may show it: a module name as it is, anything else (another file's bytes) only by its length.</summary>
    static string Shown(string name) =>
        name.Length is > 0 and <= 120 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '/')
            ? name : $"a name of {name.Length} characters that is no module name";
}
