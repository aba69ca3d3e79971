using Google.Protobuf.Reflection;

namespace Client;

/// <summary>What a loaded type is: a message, a map's entry message, or an enum.</summary>
enum PbKind { Message, Map, Enum }

/// <summary>
/// A message or enum type of the "pb" module's schema under its full name (".pkg.Msg"): a message's
/// fields in number order with lookups by name and number, an enum's values both ways.
/// </summary>
sealed class PbType
{
    readonly Dictionary<string, PbField> byName = new(StringComparer.Ordinal);
    readonly Dictionary<int, PbField> byNumber = new();
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Dictionary<int, string> names = new();

    PbType(string name, PbKind kind, bool proto3, PbField[] fields, (string name, int number)[] enumValues)
    {
        Name = name;
        Basename = name[(name.LastIndexOf('.') + 1)..];
        Kind = kind;
        Proto3 = proto3;
        Fields = fields;
        EnumValues = enumValues;
        foreach (var f in fields)
        {
            byName.TryAdd(f.Name, f);
            byNumber.TryAdd(f.Number, f);
        }
        foreach (var (n, v) in enumValues)
        {
            values.TryAdd(n, v);
            names.TryAdd(v, n); // an alias keeps the first name of its number
        }
    }

    public string Name { get; }
    public string Basename { get; }
    public PbKind Kind { get; }
    public bool Proto3 { get; }

    /// <summary>A message's fields by number.</summary>
    public PbField[] Fields { get; }

    /// <summary>An enum's values in declaration order; the first is its default.</summary>
    public (string Name, int Number)[] EnumValues { get; }

    public string KindName => Kind switch { PbKind.Map => "map", PbKind.Enum => "enum", _ => "message" };

    public PbField? Field(string name) => byName.GetValueOrDefault(name);
    public PbField? Field(int number) => byNumber.GetValueOrDefault(number);
    public int? Value(string name) => values.TryGetValue(name, out var v) ? v : null;
    public string? ValueName(int number) => names.GetValueOrDefault(number);

    public static PbType Message(string name, DescriptorProto d, bool proto3)
    {
        var fields = d.Field.Select(f => PbField.From(f, d, proto3)).OrderBy(f => f.Number).ToArray();
        return new PbType(name, d.Options?.MapEntry == true ? PbKind.Map : PbKind.Message, proto3, fields, []);
    }

    public static PbType Enum(string name, EnumDescriptorProto d, bool proto3) =>
        new(name, PbKind.Enum, proto3, [], d.Value.Select(v => (v.Name, v.Number)).ToArray());
}
