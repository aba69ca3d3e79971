using System.Text;
using Google.Protobuf.Reflection;
using FieldLabel = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Client;

/// <summary>
/// One field of a message type as the "pb" module reads and writes it: number, wire kind, the full
/// name of its message or enum type, whether it repeats (and is written packed), the real oneof it
/// belongs to, whether it has presence (proto2 fields, proto3 "optional" ones, oneof members and
/// messages) and its proto2 default as the descriptor writes it.
/// </summary>
sealed class PbField
{
    public required string Name { get; init; }
    public required byte[] NameBytes { get; init; }
    public required int Number { get; init; }
    public required FieldType Type { get; init; }
    public string? TypeName { get; init; }
    public bool Repeated { get; init; }
    public bool Required { get; init; }
    public bool Packed { get; init; }
    public bool HasPresence { get; init; }
    public string? Oneof { get; init; }
    public string? Default { get; init; }

    public bool IsMessage => Type is FieldType.Message or FieldType.Group;

    /// <summary>The type as scripts see it: a scalar's proto name, or the full name of a message or enum.</summary>
    public string TypeLabel => TypeName ?? Type.ToString().ToLowerInvariant();

    public string Label => Repeated ? (Packed ? "packed" : "repeated") : Required ? "required" : "optional";

    /// <summary>The wire type of one value of the field.</summary>
    public int WireType => Type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.Sfixed64 => 1,
        FieldType.Float or FieldType.Fixed32 or FieldType.Sfixed32 => 5,
        FieldType.String or FieldType.Bytes or FieldType.Message => 2,
        FieldType.Group => 3,
        _ => 0,
    };

    public static PbField From(FieldDescriptorProto f, DescriptorProto owner, bool proto3)
    {
        bool repeated = f.Label == FieldLabel.Repeated;
        bool scalar = f.Type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);
        bool realOneof = f.HasOneofIndex && !f.Proto3Optional && f.OneofIndex < owner.OneofDecl.Count;
        return new PbField
        {
            Name = f.Name,
            NameBytes = Encoding.UTF8.GetBytes(f.Name),
            Number = f.Number,
            Type = f.Type,
            TypeName = f.HasTypeName ? (f.TypeName.StartsWith('.') ? f.TypeName : "." + f.TypeName) : null,
            Repeated = repeated,
            Required = f.Label == FieldLabel.Required,
            Packed = repeated && scalar && (f.Options?.HasPacked == true ? f.Options.Packed : proto3),
            HasPresence = !repeated && (!proto3 || f.Proto3Optional || realOneof || f.Type is FieldType.Message or FieldType.Group),
            Oneof = realOneof ? owner.OneofDecl[f.OneofIndex].Name : null,
            Default = f.HasDefaultValue ? f.DefaultValue : null,
        };
    }
}
