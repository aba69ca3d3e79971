namespace Client;

/// <summary>How 64-bit integers come out of a decode: Lua integers, decimal strings or "0x" hex strings.</summary>
enum PbInt64 { Number, String, Hex }

/// <summary>
/// Which absent fields a decoded table is given: proto3 messages get their defaults and proto2 ones
/// not (Auto), none, all of them copied in, or the defaults table as the table's __index.
/// </summary>
enum PbDefaultMode { Auto, None, Copy, Metatable }

/// <summary>The "pb" module's switches, set by pb.option(name) in one Lua environment.</summary>
sealed class PbOptions
{
    public bool EnumAsName { get; private set; } = true;
    public PbInt64 Int64 { get; private set; } = PbInt64.Number;
    public PbDefaultMode Defaults { get; private set; } = PbDefaultMode.Auto;

    /// <summary>Whether an absent repeated or map field decodes as an empty table.</summary>
    public bool DefaultArray { get; private set; }

    /// <summary>Whether an absent message field (outside a oneof) decodes as a table of its defaults.</summary>
    public bool DefaultMessage { get; private set; }

    /// <summary>Whether proto3 fields without presence are written when they hold their zero value.</summary>
    public bool EncodeDefaults { get; private set; }

    public static readonly string[] Names =
    [
        "enum_as_name", "enum_as_value", "int64_as_number", "int64_as_string", "int64_as_hexstring",
        "auto_default_values", "no_default_values", "use_default_values", "use_default_metatable",
        "decode_default_array", "no_decode_default_array", "decode_default_message", "no_decode_default_message",
        "encode_default_values", "no_encode_default_values",
    ];

    /// <summary>Sets the named switch; false for a name that is none of <see cref="Names"/>.</summary>
    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsName = true; break;
            case "enum_as_value": EnumAsName = false; break;
            case "int64_as_number": Int64 = PbInt64.Number; break;
            case "int64_as_string": Int64 = PbInt64.String; break;
            case "int64_as_hexstring": Int64 = PbInt64.Hex; break;
            case "auto_default_values": Defaults = PbDefaultMode.Auto; break;
            case "no_default_values": Defaults = PbDefaultMode.None; break;
            case "use_default_values": Defaults = PbDefaultMode.Copy; break;
            case "use_default_metatable": Defaults = PbDefaultMode.Metatable; break;
            case "decode_default_array": DefaultArray = true; break;
            case "no_decode_default_array": DefaultArray = false; break;
            case "decode_default_message": DefaultMessage = true; break;
            case "no_decode_default_message": DefaultMessage = false; break;
            case "encode_default_values": EncodeDefaults = true; break;
            case "no_encode_default_values": EncodeDefaults = false; break;
            default: return false;
        }
        return true;
    }

    /// <summary>The defaults a decoded message of this type is given.</summary>
    public PbDefaultMode DefaultsFor(PbType type) =>
        Defaults == PbDefaultMode.Auto ? (type.Proto3 ? PbDefaultMode.Copy : PbDefaultMode.None) : Defaults;
}
