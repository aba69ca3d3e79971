/*
 * Decoding is a recursive descent over one byte array with a single cursor, which nested calls
 * share and move forward. Decode resets the cursor and starts Message, which reads tag after tag
 * and hands each field to a scalar, sub-message, repeated or map reader, or to Skip. Each reader
 * receives an absolute end offset that its reads may not pass. Results are built on the Lua stack:
 * scalar readers push one value, and the caller stores it in a table named by its absolute index.
 * As the cursor belongs to the instance, one decoder handles one message at a time.
 */
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>
/// Reads protobuf wire bytes into Lua tables: a field by its name, a repeated field (packed or not)
/// as an array, a map as a table of key → value, a message appearing twice merged, the member of a
/// oneof that was set under the oneof's name, unknown fields and fields of an unexpected wire type
/// skipped. Throws <see cref="InvalidDataException"/> on damaged bytes (a truncated varint or
/// value, a length past the end, a bad wire type or group, nesting deeper than
/// <see cref="MaxDepth"/>); every length is checked against the bytes left before anything is made.
/// </summary>
sealed class PbDecoder(LuaState state, PbSchema schema, PbOptions options, PbDefaults defaults)
{
    public const int MaxDepth = 100;

    byte[] data = [];
    /// <summary>
    /// Offset of the next unread byte in data. Bounds called end are offsets in the same array, not
    /// lengths.
    /// </summary>
    int pos;

    /// <summary>Decodes a message of type into the table at index.</summary>
    public void Decode(PbType type, byte[] bytes, int table)
    {
        data = bytes;
        pos = 0;
        Message(type, state.AbsIndex(table), bytes.Length, 0);
    }

    /// <summary>
    /// The position reported is where the cursor stands when the check fails; for a bad length that
    /// is just after the prefix.
    /// </summary>
    InvalidDataException Damaged(string what) => new($"{what} at byte {pos}");

    /// <summary>
    /// Reads fields up to end into the table, which must be an absolute stack index because pushes
    /// would shift a relative one. The outermost message has depth 0, so depth 100 still decodes
    /// and 101 throws.
    /// </summary>
    void Message(PbType type, int table, int end, int depth)
    {
        if (type.Kind == PbKind.Enum) throw new InvalidDataException($"'{type.Name}' is an enum, not a message");
        if (depth > MaxDepth) throw Damaged($"messages nested deeper than {MaxDepth}");
        // Each nesting level keeps tables on the Lua stack while the next one runs, so room is
        // reserved again per level.
        if (!state.CheckStack(8)) throw Damaged("Lua stack exhausted");
        while (pos < end)
        {
            ulong tag = Varint(end);
            // A tag is number × 8 + wire type: 18 means field 2, wire type 2. Clamping before the
            // cast keeps an oversized number from wrapping round to a valid field's number.
            int number = (int)Math.Min(tag >> 3, int.MaxValue), wire = (int)(tag & 7);
            if (number == 0) throw Damaged("field number 0");
            var f = type.Field(number);
            // A repeated field whose elements are not length-delimited is accepted in both forms:
            // a repeated int32 may come with wire type 0, one element, or 2, a packed run. Groups
            // are skipped even when the schema knows the field.
            if (f == null || f.Type == FieldType.Group || !(wire == f.WireType || wire == 2 && f.Repeated && f.WireType != 2)) Skip(wire, number, end, depth);
            else if (f.Repeated) Repeated(f, wire, table, end, depth);
            else
            {
                // The member itself is not cleared, so a message member that appears twice in a
                // row still finds its earlier table and merges into it.
                if (f.Oneof != null) SetOneof(type, f, table);
                if (f.IsMessage) SubMessage(f, Target(f), table, end, depth);
                else
                {
                    Value(f, end);
                    SetField(table, f);
                }
            }
        }
        if (pos != end) throw Damaged("a value runs past its message");
        // Runs after the loop, when the table already holds what was read, and again for each
        // further part of a merged message.
        defaults.Fill(type, table, 0);
    }

    PbType Target(PbField f) => schema.Get(f.TypeName ?? throw new InvalidDataException($"field '{f.Name}' names no type"));

    /// <summary>
    /// Expects the value on top of the stack; the name is slid beneath it because RawSet takes key
    /// below value and pops both.
    /// </summary>
    void SetField(int table, PbField f)
    {
        state.PushBuffer(f.NameBytes);
        state.Insert(-2);
        state.RawSet(table);
    }

    /// <summary>A oneof member clears the other members and names itself under the oneof's name.</summary>
    void SetOneof(PbType type, PbField f, int table)
    {
        foreach (var other in type.Fields)
        {
            if (other.Oneof != f.Oneof || other == f) continue;
            state.PushBuffer(other.NameBytes);
            state.PushNil();
            state.RawSet(table);
        }
        state.PushString(f.Oneof);
        state.PushBuffer(f.NameBytes);
        state.RawSet(table);
    }

    /// <summary>Pushes the table held under the field's name, making it first when there is none.</summary>
    void FieldTable(int table, PbField f)
    {
        state.PushBuffer(f.NameBytes);
        // Reusing the stored table is what merges repeated occurrences. Either way one table stays
        // on the stack for the caller to pop.
        if (state.RawGet(table) == KeraLua.LuaType.Table) return;
        state.Pop(1);
        state.NewTable();
        state.PushBuffer(f.NameBytes);
        state.PushCopy(-2);
        state.RawSet(table);
    }

    void SubMessage(PbField f, PbType target, int table, int end, int depth)
    {
        // Reading the length moves the cursor past the prefix, so pos + length below is the
        // sub-message's end.
        int length = Length(end);
        FieldTable(table, f);
        Message(target, state.GetTop(), pos + length, depth + 1);
        state.Pop(1);
    }

    void Repeated(PbField f, int wire, int table, int end, int depth)
    {
        var target = f.IsMessage ? Target(f) : null;
        FieldTable(table, f);
        int list = state.GetTop();
        if (target?.Kind == PbKind.Map) MapEntry(target, list, end, depth);
        else if (target != null)
        {
            int length = Length(end);
            state.NewTable();
            Message(target, state.GetTop(), pos + length, depth + 1);
            state.RawSetInteger(list, (long)state.RawLen(list) + 1);
        }
        else if (wire == 2 && f.WireType != 2)
        {
            // The second initialiser sees the cursor after the prefix: a prefix byte 3 at offset
            // 10 gives packedEnd 11 + 3 = 14.
            int packedLength = Length(end), packedEnd = pos + packedLength;
            while (pos < packedEnd)
            {
                Value(f, packedEnd);
                // Appending after the current length lets one field arrive in several runs: after
                // a run of two, the next element gets index 3.
                state.RawSetInteger(list, (long)state.RawLen(list) + 1);
            }
        }
        else
        {
            Value(f, end);
            state.RawSetInteger(list, (long)state.RawLen(list) + 1);
        }
        state.Pop(1);
    }

    /// <summary>One entry of a map: its key (1) and value (2), either absent meaning the zero value.</summary>
    void MapEntry(PbType entry, int map, int end, int depth)
    {
        int entryLength = Length(end), entryEnd = pos + entryLength;
        var keyField = entry.Field(1) ?? throw new InvalidDataException($"map entry '{entry.Name}' has no key");
        var valueField = entry.Field(2) ?? throw new InvalidDataException($"map entry '{entry.Name}' has no value");
        var valueType = valueField.IsMessage ? Target(valueField) : null;
        // Two nil slots hold key and value, since they may arrive in either order or not at all. A
        // scalar that comes twice overwrites its slot, while a message value merges.
        state.PushNil();
        state.PushNil();
        int key = state.GetTop() - 1, value = key + 1;
        while (pos < entryEnd)
        {
            ulong tag = Varint(entryEnd);
            int number = (int)Math.Min(tag >> 3, int.MaxValue), wire = (int)(tag & 7);
            if (number == 1 && wire == keyField.WireType)
            {
                Value(keyField, entryEnd);
                state.Replace(key);
            }
            else if (number == 2 && wire == valueField.WireType && valueType != null)
            {
                int length = Length(entryEnd);
                if (state.Type(value) != KeraLua.LuaType.Table)
                {
                    state.NewTable();
                    state.Replace(value);
                }
                Message(valueType, value, pos + length, depth + 1);
            }
            else if (number == 2 && wire == valueField.WireType)
            {
                Value(valueField, entryEnd);
                state.Replace(value);
            }
            else if (number == 0) throw Damaged("field number 0");
            else Skip(wire, number, entryEnd, depth);
        }
        if (pos != entryEnd) throw Damaged("a value runs past its map entry");
        // A nil cannot be a Lua table key, so an absent key must get its default before the final
        // RawSet.
        if (state.IsNil(key))
        {
            PbScalar.PushDefault(state, keyField, schema, options);
            state.Replace(key);
        }
        if (state.IsNil(value))
        {
            if (valueType != null)
            {
                state.NewTable();
                defaults.Fill(valueType, state.GetTop(), 0);
            }
            else PbScalar.PushDefault(state, valueField, schema, options);
            state.Replace(value);
        }
        // Key and value are the top two slots, so this pops both; a later entry with the same key
        // replaces this one.
        state.RawSet(map);
    }

    /// <summary>Pushes one scalar value of the field, read from the bytes before end.</summary>
    void Value(PbField f, int end)
    {
        switch (f.Type)
        {
            case FieldType.Double: state.PushNumber(BitConverter.Int64BitsToDouble((long)Fixed(8, end))); break;
            case FieldType.Float: state.PushNumber(BitConverter.Int32BitsToSingle((int)Fixed(4, end))); break;
            case FieldType.Int64: PbScalar.Push64(state, Varint(end), false, options.Int64); break;
            case FieldType.Uint64: PbScalar.Push64(state, Varint(end), true, options.Int64); break;
            case FieldType.Sint64: PbScalar.Push64(state, ZigZag(Varint(end)), false, options.Int64); break;
            case FieldType.Fixed64: PbScalar.Push64(state, Fixed(8, end), true, options.Int64); break;
            case FieldType.Sfixed64: PbScalar.Push64(state, Fixed(8, end), false, options.Int64); break;
            // A negative int32 is sent as a 64-bit varint of ten bytes; the cast keeps the low 32
            // bits, so all ones becomes -1.
            case FieldType.Int32: state.PushInteger((int)Varint(end)); break;
            case FieldType.Uint32: state.PushInteger((uint)Varint(end)); break;
            case FieldType.Sint32: state.PushInteger((int)ZigZag((uint)Varint(end))); break;
            case FieldType.Fixed32: state.PushInteger((uint)Fixed(4, end)); break;
            case FieldType.Sfixed32: state.PushInteger((int)Fixed(4, end)); break;
            case FieldType.Bool: state.PushBoolean(Varint(end) != 0); break;
            case FieldType.Enum: Enum(f, (int)Varint(end)); break;
            default:
                // Text and bytes go to Lua as raw bytes, with no decoding in between.
                int length = Length(end);
                state.PushBuffer(data.AsSpan(pos, length).ToArray());
                pos += length;
                break;
        }
    }

    void Enum(PbField f, int number)
    {
        // A number without a name in the schema falls back to the integer, even when names are
        // asked for.
        string? name = options.EnumAsName && f.TypeName != null ? schema.Find(f.TypeName)?.ValueName(number) : null;
        if (name != null) state.PushString(name);
        else state.PushInteger(number);
    }

    /// <summary>
    /// Undoes the mapping of small negatives to small varints: 1 gives -1, 2 gives 1, 3 gives -2.
    /// </summary>
    static ulong ZigZag(ulong v) => (v >> 1) ^ (0 - (v & 1));

    ulong Varint(int end)
    {
        ulong v = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (pos >= end) throw Damaged("truncated varint");
            byte b = data[pos++];
            // Seven bits per byte, lowest group first: AC 02 gives 44 + (2 << 7) = 300. Of a tenth
            // byte only the lowest bit fits; the rest is shifted out.
            v |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return v;
        }
        throw Damaged("varint longer than 10 bytes");
    }

    ulong Fixed(int size, int end)
    {
        if (end - pos < size) throw Damaged("truncated fixed-size value");
        ulong v = 0;
        // Little-endian, so it starts from the last byte: 01 02 00 00 gives 513.
        for (int i = size - 1; i >= 0; i--) v = v << 8 | data[pos + i];
        pos += size;
        return v;
    }

    /// <summary>A length prefix, checked against the bytes left before end.</summary>
    int Length(int end)
    {
        ulong length = Varint(end);
        // Compared as unsigned before the cast, so a huge length cannot turn into a negative int.
        // With 5 bytes left, 5 passes and 6 throws.
        if (length > (ulong)(end - pos)) throw Damaged($"length {length} past the end");
        return (int)length;
    }

    /// <summary>
    /// Moves the cursor past one value without pushing anything; number matters only to a group,
    /// whose end tag must repeat it.
    /// </summary>
    void Skip(int wire, int number, int end, int depth)
    {
        switch (wire)
        {
            case 0: Varint(end); break;
            case 1: Fixed(8, end); break;
            case 2:
                int length = Length(end);
                pos += length;
                break;
            case 5: Fixed(4, end); break;
            case 3:
                // Depth carries on from the enclosing message, so groups and messages share one
                // limit on recursion.
                if (depth > MaxDepth) throw Damaged($"groups nested deeper than {MaxDepth}");
                while (true)
                {
                    // A group has no length, so its fields are skipped one by one until its end
                    // tag; if the bytes run out first, Varint throws.
                    ulong tag = Varint(end);
                    if ((tag & 7) == 4)
                    {
                        if ((int)Math.Min(tag >> 3, int.MaxValue) != number) throw Damaged("group ends with another field's number");
                        return;
                    }
                    Skip((int)(tag & 7), (int)Math.Min(tag >> 3, int.MaxValue), end, depth + 1);
                }
            default: throw Damaged(wire == 4 ? "group end without its start" : $"wire type {wire}");
        }
    }
}
