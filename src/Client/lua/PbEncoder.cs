/*
 * Turns a Lua table into wire bytes by walking a message type's fields and appending to one
 * growing buffer. Encode resets the count and calls Message, which hands each present field to
 * Single or Repeated; these come back to Message for nested tables, and Map writes its entries
 * through Single. The writers share buffer and length, and leave the Lua stack as they found it
 * unless they throw. BeginLength and EndLength must be paired, innermost first. A throw leaves
 * partial output, which the next Encode discards.
 */
using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>
/// Writes a Lua table as protobuf wire bytes: the fields of the message type in number order, each
/// read from the table under its name (raw, so a defaults metatable adds nothing), a repeated field
/// from the array part, packed where the type says, a map from every key of its table. A proto3
/// field without presence holding its zero value is left out unless the options ask for it. A value
/// of the wrong kind throws <see cref="ArgumentException"/> naming the field.
/// </summary>
sealed class PbEncoder(LuaState state, PbSchema schema, PbOptions options)
{
    /// <summary>
    /// The top message is depth 0, so 100 still passes and 101 throws. A message held in a map uses
    /// two levels: Map adds one for the entry, Single another.
    /// </summary>
    public const int MaxDepth = 100;

    byte[] buffer = new byte[256];
    int length;

    /// <summary>The bytes of the table at index as a message of type.</summary>
    public byte[] Encode(PbType type, int table)
    {
        length = 0;
        Message(type, state.AbsIndex(table), 0);
        return buffer.AsSpan(0, length).ToArray();
    }

    void Message(PbType type, int table, int depth)
    {
        if (type.Kind == PbKind.Enum) throw new ArgumentException($"'{type.Name}' is an enum, not a message");
        if (depth > MaxDepth) throw new ArgumentException($"tables nested deeper than {MaxDepth} (or a cycle) in '{type.Name}'");
        // Each level keeps its field value, and any list element or map pair, on the Lua stack
        // while nested messages are written, so room is asked for at every level.
        if (!state.CheckStack(8)) throw new ArgumentException("Lua stack exhausted");
        foreach (var f in type.Fields)
        {
            state.PushBuffer(f.NameBytes);
            var kind = state.RawGet(table);
            int value = state.GetTop();
            if (kind != LuaType.Nil && f.Type != FieldType.Group)
            {
                if (f.Repeated) Repeated(type, f, value, depth);
                else Single(type, f, value, depth, f.HasPresence || options.EncodeDefaults);
            }
            state.Pop(1);
        }
    }

    ArgumentException Wrong(PbType type, PbField f, int index, string expected) =>
        new($"field '{f.Name}' of '{type.Name}': {expected} expected, got {state.TypeName(state.Type(index))}");

    PbType Target(PbField f) => schema.Get(f.TypeName ?? throw new ArgumentException($"field '{f.Name}' names no type"));

    /// <summary>One field's tag and value; a value equal to its type's zero value is left out unless keepZero.</summary>
    void Single(PbType type, PbField f, int value, int depth, bool keepZero)
    {
        if (f.IsMessage)
        {
            if (state.Type(value) != LuaType.Table) throw Wrong(type, f, value, "table");
            Tag(f.Number, 2);
            int mark = BeginLength();
            Message(Target(f), value, depth + 1);
            EndLength(mark);
            return;
        }
        // Value tells only after writing whether it was zero, so the field is written first and
        // then taken back: int32 field 1 holding 0 puts out 08 00, and resetting length drops both
        // bytes.
        int start = length;
        Tag(f.Number, f.WireType);
        if (!Value(type, f, value) && !keepZero) length = start;
    }

    void Repeated(PbType type, PbField f, int list, int depth)
    {
        if (state.Type(list) != LuaType.Table) throw Wrong(type, f, list, "table");
        var target = f.IsMessage ? Target(f) : null;
        if (target?.Kind == PbKind.Map)
        {
            Map(type, f, target, list, depth);
            return;
        }
        // The raw length ignores __len. A nil inside it reaches the type check and throws; an
        // empty list writes nothing.
        long count = (long)state.RawLen(list);
        if (f.Packed && count > 0)
        {
            // One tag and one length cover the values, which carry no tags of their own: uint32
            // field 4 holding 3 and 270 gives 22 03 03 8E 02. Value's answer is ignored, since
            // dropping a zero would shift the elements after it.
            Tag(f.Number, 2);
            int mark = BeginLength();
            for (long i = 1; i <= count; i++)
            {
                state.RawGetInteger(list, i);
                Value(type, f, state.GetTop());
                state.Pop(1);
            }
            EndLength(mark);
            return;
        }
        for (long i = 1; i <= count; i++)
        {
            state.RawGetInteger(list, i);
            Single(type, f, state.GetTop(), depth, true);
            state.Pop(1);
        }
    }

    /// <summary>
    /// Each pair becomes an entry message, key as field 1 and value as field 2, both written even
    /// when zero. Lua's traversal order is unspecified, so equal tables may give different bytes.
    /// </summary>
    void Map(PbType type, PbField f, PbType entry, int map, int depth)
    {
        var keyField = entry.Field(1) ?? throw new ArgumentException($"map entry '{entry.Name}' has no key");
        var valueField = entry.Field(2) ?? throw new ArgumentException($"map entry '{entry.Name}' has no value");
        state.PushNil();
        while (state.Next(map))
        {
            int key = state.GetTop() - 1, value = key + 1;
            Tag(f.Number, 2);
            int mark = BeginLength();
            Single(entry, keyField, key, depth + 1, true);
            Single(entry, valueField, value, depth + 1, true);
            EndLength(mark);
            // Only the value is popped, as Next needs the key to go on. The key must also stay
            // unconverted: the type checks in Value keep a numeric key from being read as text.
            state.Pop(1);
        }
    }

    /// <summary>Writes one scalar value of the field; the answer is whether it differs from the zero value.</summary>
    bool Value(PbType type, PbField f, int index)
    {
        switch (f.Type)
        {
            case FieldType.Double:
            case FieldType.Float:
                if (state.Type(index) != LuaType.Number) throw Wrong(type, f, index, "number");
                double d = state.ToNumber(index);
                if (f.Type == FieldType.Double) Fixed((ulong)BitConverter.DoubleToInt64Bits(d), 8);
                else Fixed((uint)BitConverter.SingleToInt32Bits((float)d), 4);
                // Negative zero counts as non-zero, because its sign would be lost if the field
                // were left out.
                return d != 0 || double.IsNegative(d);
            case FieldType.Bool:
                if (state.Type(index) != LuaType.Boolean) throw Wrong(type, f, index, "boolean");
                bool b = state.ToBoolean(index);
                Varint(b ? 1UL : 0);
                return b;
            case FieldType.String:
            case FieldType.Bytes:
                if (state.Type(index) != LuaType.String) throw Wrong(type, f, index, "string");
                var bytes = state.ToBuffer(index, false) ?? [];
                Varint((ulong)bytes.Length);
                Raw(bytes);
                return bytes.Length > 0;
            case FieldType.Enum:
                long e = EnumNumber(type, f, index);
                Varint((ulong)e);
                return e != 0;
            default:
                ulong bits = Integer(type, f, index);
                switch (f.Type)
                {
                    // Zigzag turns small negatives into small varints: -3 gives -6 ^ -1 = 5. The
                    // uint cast stops a result with the top bit set from widening to ten bytes.
                    case FieldType.Sint32: Varint((uint)((int)bits << 1 ^ (int)bits >> 31)); break;
                    case FieldType.Sint64: Varint(bits << 1 ^ (ulong)((long)bits >> 63)); break;
                    case FieldType.Fixed32 or FieldType.Sfixed32: Fixed(bits & 0xffffffff, 4); break;
                    case FieldType.Fixed64 or FieldType.Sfixed64: Fixed(bits, 8); break;
                    default: Varint(bits); break; // int32 is written sign-extended to 64 bits
                }
                return bits != 0;
        }
    }

    long EnumNumber(PbType type, PbField f, int index)
    {
        // A string is looked up as a name, so "1" is not read as a number. A number need only fit
        // 32 bits and may match no value of the enum.
        if (state.Type(index) == LuaType.String)
        {
            string name = LuaText.Get(state, index);
            var e = f.TypeName == null ? null : schema.Find(f.TypeName);
            return e?.Value(name) ?? throw new ArgumentException($"field '{f.Name}' of '{type.Name}': '{name}' is no value of '{f.TypeName}'");
        }
        if (state.Type(index) != LuaType.Number) throw Wrong(type, f, index, "enum name or number");
        return (int)Integer32(type, f, index, false);
    }

    /// <summary>An integer field's value as its 64 bits (a 32-bit one sign-extended), from a number or a string.</summary>
    ulong Integer(PbType type, PbField f, int index)
    {
        bool unsigned = PbScalar.IsUnsigned(f.Type);
        if (!PbScalar.Is64(f.Type)) return Integer32(type, f, index, unsigned);
        return Integer64(type, f, index, unsigned);
    }

    ulong Integer32(PbType type, PbField f, int index, bool unsigned)
    {
        // Read as signed even for uint32, so that -1 shows up below zero and is refused while
        // 4294967295 passes.
        long v = (long)Integer64(type, f, index, false);
        if (unsigned ? v is < 0 or > uint.MaxValue : v is < int.MinValue or > int.MaxValue)
            throw new ArgumentException($"field '{f.Name}' of '{type.Name}': {v} is out of the range of {f.TypeLabel}");
        return (ulong)v;
    }

    ulong Integer64(PbType type, PbField f, int index, bool unsigned)
    {
        switch (state.Type(index))
        {
            case LuaType.Number:
                // A Lua integer passes as its raw bits, so for uint64 the integer -1 encodes as
                // 2^64 - 1.
                if (state.IsInteger(index)) return (ulong)state.ToInteger(index);
                double d = state.ToNumber(index);
                // A float must be whole and lie from -2^63 up to but not including 2^64: 3.0
                // passes, 2.5 throws, NaN fails the floor comparison and the infinities fail the
                // bounds.
                if (d != Math.Floor(d) || d < -9.2233720368547758e18 || d >= 1.8446744073709552e19)
                    throw new ArgumentException($"field '{f.Name}' of '{type.Name}': {d} is no integer of {f.TypeLabel}");
                return d < 0 ? (ulong)(long)d : (ulong)d;
            case LuaType.String:
                string text = LuaText.Get(state, index);
                if (PbScalar.TryParse(text, unsigned, out ulong bits)) return bits;
                throw new ArgumentException($"field '{f.Name}' of '{type.Name}': \"{text}\" is no integer of {f.TypeLabel}");
            default: throw Wrong(type, f, index, "integer");
        }
    }

    void Tag(int number, int wire) => Varint((ulong)number << 3 | (uint)wire);

    /// <summary>
    /// May replace buffer, so no reference to the old array may be kept across a call. Growth at
    /// least doubles the array, which keeps many small writes cheap.
    /// </summary>
    void Room(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }

    /// <summary>
    /// Seven bits a byte, lowest first, with the top bit set on all but the last: 300 gives AC 02.
    /// A full 64-bit value needs ten bytes.
    /// </summary>
    void Varint(ulong v)
    {
        Room(10);
        while (v >= 0x80)
        {
            buffer[length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buffer[length++] = (byte)v;
    }

    void Fixed(ulong v, int size)
    {
        Room(size);
        for (int i = 0; i < size; i++, v >>= 8) buffer[length++] = (byte)v;
    }

    void Raw(byte[] bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(buffer, length);
        length += bytes.Length;
    }

    /// <summary>Keeps one byte for a length written after its contents; <see cref="EndLength"/> widens it as needed.</summary>
    int BeginLength()
    {
        Room(1);
        return length++;
    }

    /// <summary>
    /// Contents up to 127 bytes fit the kept byte. Longer ones are moved right first: 200 bytes
    /// need a two-byte length, so they shift by one and C8 01 goes in front. BlockCopy copes with
    /// the overlap, and the marks of enclosing messages stay valid because they lie before this
    /// one.
    /// </summary>
    void EndLength(int mark)
    {
        int size = length - mark - 1, width = 1;
        for (uint v = (uint)size; v >= 0x80; v >>= 7) width++;
        if (width > 1)
        {
            Room(width - 1);
            Buffer.BlockCopy(buffer, mark + 1, buffer, mark + width, size);
            length += width - 1;
        }
        uint u = (uint)size;
        for (int i = 0; i < width - 1; i++, u >>= 7) buffer[mark + i] = (byte)(u | 0x80);
        buffer[mark + width - 1] = (byte)u;
    }
}
