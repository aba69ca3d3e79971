using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Client;

/// <summary>Why a descriptor set was refused, and the byte where reading stopped.</summary>
sealed record PbLoadError(long Position, string Message);

/// <summary>
/// The types the "pb" module knows, by full name (".pkg.Msg"), gathered from serialized
/// FileDescriptorSets (what protoc writes with --descriptor_set_out). A later set replaces the types
/// of the same name; a set that does not parse changes nothing. Types name each other by full name
/// and are looked up when a message is read or written, so files may come in any order.
/// </summary>
sealed class PbSchema
{
    /// <summary>FileDescriptorSet.file: field 1, length-delimited.</summary>
    const uint FileTag = 1 << 3 | 2;

    readonly Dictionary<string, PbType> types = new(StringComparer.Ordinal);

    public IEnumerable<PbType> Types => types.Values.OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>The full name of a type name given with or without its leading dot.</summary>
    public static string FullName(string name) => name.StartsWith('.') ? name : "." + name;

    public PbType? Find(string name) => types.GetValueOrDefault(FullName(name));

    /// <summary>The type of that name; throws <see cref="InvalidDataException"/> when none is loaded.</summary>
    public PbType Get(string name) => Find(name) ?? throw new InvalidDataException("type '" + FullName(name) + "' is not loaded");

    /// <summary>
    /// Adds the types of a serialized FileDescriptorSet. Bytes that do not parse change nothing and
    /// come back as the refusal, with the byte where the field that does not parse begins; nothing
    /// is thrown.
    /// </summary>
    public PbLoadError? Load(byte[] bytes)
    {
        var files = new List<FileDescriptorProto>();
        var input = new CodedInputStream(bytes);
        long at = 0;
        try
        {
            for (uint tag; (tag = input.ReadTag()) != 0; at = input.Position)
            {
                if (tag != FileTag)
                {
                    input.SkipLastField();
                    continue;
                }
                var file = new FileDescriptorProto();
                input.ReadMessage(file);
                files.Add(file);
            }
        }
        catch (InvalidProtocolBufferException e) { return new PbLoadError(at, e.Message); }
        var added = new List<PbType>();
        foreach (var file in files)
        {
            bool proto3 = file.Syntax == "proto3";
            string prefix = file.Package.Length > 0 ? "." + file.Package : "";
            foreach (var e in file.EnumType) added.Add(PbType.Enum(prefix + "." + e.Name, e, proto3));
            foreach (var m in file.MessageType) AddMessage(added, prefix + "." + m.Name, m, proto3);
        }
        foreach (var t in added) types[t.Name] = t;
        return null;
    }

    static void AddMessage(List<PbType> added, string name, DescriptorProto m, bool proto3)
    {
        added.Add(PbType.Message(name, m, proto3));
        foreach (var e in m.EnumType) added.Add(PbType.Enum(name + "." + e.Name, e, proto3));
        foreach (var nested in m.NestedType) AddMessage(added, name + "." + nested.Name, nested, proto3);
    }

    /// <summary>Forgets one type (given its name), or all of them.</summary>
    public void Clear(string? name = null)
    {
        if (name == null) types.Clear();
        else types.Remove(FullName(name));
    }
}
