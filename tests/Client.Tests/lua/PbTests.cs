/*
 * Exercises the Lua pb module by running short scripts in a PbFixture and comparing their results
 * in C#. Three references keep the module from being checked only against itself: protoc encodes
 * and decodes the same messages, the Google.Protobuf library supplies and parses descriptor sets,
 * and hand-written wire bytes cover merging, unknown fields and damage. Scripts hand values back
 * as results, while binary data crosses through globals with SetBytes and GetBytes. Options set by
 * pb.option stay in force for the later calls of a script, so the order of lines inside the
 * scripts matters.
 */
using System.Text.RegularExpressions;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Client.Tests.lua;

/// <summary>
/// xunit builds a new instance for each test case, so every case starts with a newly opened
/// environment and the test schemas loaded, whatever an earlier case cleared or replaced.
/// </summary>
public sealed class PbTests : IDisposable
{
    readonly PbFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// protoc prints one field per line with indentation, while the expected texts are wrapped to
    /// fit the source; folding each run of whitespace into one space makes them comparable. Runs
    /// inside quoted strings are folded too.
    /// </summary>
    static string OneLine(string text) => Regex.Replace(text, @"\s+", " ").Trim();

    /// <summary>
    /// Each row holds a message type, a Lua table and the same message in protoc's text format. The
    /// text is both the expected decoding and protoc's input, so its fields must stand in the order
    /// they are decoded. Lua integers are signed, so u64 = -1 stands for 18446744073709551615. Lua
    /// escapes are decimal and protoc's octal: '\255' appears as \377. Maps have one key here
    /// because the bytes are compared and the order of several entries is not fixed. pick names the
    /// chosen oneof member, which decoding adds to the table.
    /// </summary>
    public static TheoryData<string, string, string> Messages => new()
    {
        {
            "kinds.Scalars", """
            { d = -1.5e300, f = -3.5, i32 = -2147483648, i64 = math.mininteger, u32 = 4294967295, u64 = -1,
              s32 = -2147483648, s64 = math.mininteger, f32 = 4294967295, f64 = -1, sf32 = -2147483648,
              sf64 = math.mininteger, b = true, s = '名字\0x', by = '\0\1\255', color = 'BLUE' }
            """,
            """
            d: -1.5e+300 f: -3.5 i32: -2147483648 i64: -9223372036854775808 u32: 4294967295 u64: 18446744073709551615
            s32: -2147483648 s64: -9223372036854775808 f32: 4294967295 f64: 18446744073709551615 sf32: -2147483648
            sf64: -9223372036854775808 b: true s: "\345\220\215\345\255\227\000x" by: "\000\001\377" color: BLUE
            """
        },
        {
            "kinds.Scalars", """
            { d = 5e-324, f = 3.4028234663852886e38, i32 = 2147483647, i64 = math.maxinteger, u64 = math.maxinteger,
              s32 = 2147483647, s64 = math.maxinteger, sf32 = 2147483647, sf64 = math.maxinteger }
            """,
            """
            d: 4.94065645841247e-324 f: 3.40282347e+38 i32: 2147483647 i64: 9223372036854775807 u64: 9223372036854775807
            s32: 2147483647 s64: 9223372036854775807 sf32: 2147483647 sf64: 9223372036854775807
            """
        },
        { "kinds.Scalars", "{ i32 = -1, s32 = -1, s64 = -1, color = 'GREEN', s = 'é' }", """i32: -1 s32: -1 s64: -1 s: "\303\251" color: GREEN""" },
        {
            "kinds.Lists", """
            { packed_ints = { 1, -1, 300 }, packed_sints = { -1, 0, math.mininteger }, packed_doubles = { 0.5, -2.0 },
              plain_ints = { 1, 2 }, names = { 'a', '', '名' }, points = { { x = 1 }, {}, { y = -2 } }, colors = { 'RED', 'BLUE' } }
            """,
            """
            packed_ints: 1 packed_ints: -1 packed_ints: 300 packed_sints: -1 packed_sints: 0 packed_sints: -9223372036854775808
            packed_doubles: 0.5 packed_doubles: -2 plain_ints: 1 plain_ints: 2 names: "a" names: "" names: "\345\220\215"
            points { x: 1 } points { } points { y: -2 } colors: RED colors: BLUE
            """
        },
        {
            "kinds.Maps", "{ counts = { a = 1 }, points = { [7] = { x = 1 } }, flags = { [true] = 'yes' } }",
            """counts { key: "a" value: 1 } points { key: 7 value { x: 1 } } flags { key: true value: "yes" }"""
        },
        { "kinds.Choice", "{ number = 0, pick = 'number', maybe = 0 }", "number: 0 maybe: 0" },
        { "kinds.Choice", "{ point = { y = 3 }, pick = 'point' }", "point { y: 3 }" },
        {
            "kinds.Outer", "{ inner = { v = 1, next = { v = 2, next = { v = 3 } } }, at = { x = 5, y = 6 }, list = { { v = 1 }, { v = 2 } } }",
            "inner { v: 1 next { v: 2 next { v: 3 } } } at { x: 5 y: 6 } list { v: 1 } list { v: 2 }"
        },
        {
            "legacy.Settings", "{ id = 0, volume = 7, name = '', plain = 0, unpacked = { 1, 2 }, packed = { 3, 4 }, mood = 'CALM', big = -1 }",
            """volume: 7 name: "" mood: CALM id: 0 unpacked: 1 unpacked: 2 packed: 3 packed: 4 plain: 0 big: -1"""
        },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_field_kind_encodes_as_protoc_does_and_decodes_back(string type, string table, string text)
    {
        // value and bytes are left global on purpose: GetBytes fetches bytes from C#, and the
        // later script compares against value.
        f.Eval($"value = {table}\nbytes = pb.encode('{type}', value)");
        var bytes = f.GetBytes("bytes");
        Assert.Equal(OneLine(text), OneLine(PbFixture.ProtocDecode(type, bytes)));
        // Equal bytes say more than equal text: they also fix the field order, the packing of
        // lists and the length of each varint.
        Assert.Equal(PbFixture.ProtocEncode(type, text), bytes);

        // By default a decoded proto3 message is filled with zero values, which diff would report
        // as missing on the left; only fields that were really sent may remain.
        f.Eval("pb.option('no_default_values')");
        Assert.Equal("same", f.Eval($"return diff(value, pb.decode('{type}', bytes)) or 'same'")[0]);
    }

    [Fact]
    public void Maps_of_many_keys_and_message_values_round_trip()
    {
        // The literal '\18\2\8\5' is a map entry without its value: 18 is field 2 with a length (2
        // * 8 + 2), 2 the length, 8 field 1 as a varint, and 5 the key. The lookup of points[5]
        // must therefore find a Point whose x and y are 0.
        var r = f.Eval("""
            local value = { counts = { a = 1, b = -2, [''] = 0 }, points = { [-1] = { x = 1 }, [math.maxinteger] = { y = 2 } },
                            flags = { [true] = 'yes', [false] = '' } }
            pb.option('no_default_values')
            local back = pb.decode('kinds.Maps', pb.encode('kinds.Maps', value))
            -- a value message left out of an entry decodes as its defaults
            pb.option('auto_default_values')
            local empty = pb.decode('kinds.Maps', '\18\2\8\5')
            return diff(value, back) or 'same', empty.points[5].x, empty.points[5].y
            """);
        Assert.Equal(new object?[] { "same", 0L, 0L }, r);
    }

    [Fact]
    public void Messages_of_the_library_own_encoder_decode_and_encode_back_to_what_it_parses()
    {
        // The library's description of descriptor.proto, wrapped in a set, teaches pb the type
        // FileDescriptorSet itself. The compiled test schemas can then be decoded as an ordinary
        // message with nesting, enums, lists and options.
        var set = new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(DescriptorReflection.Descriptor.SerializedData) } };
        f.SetBytes("schema", set.ToByteArray());
        var ours = FileDescriptorSet.Parser.ParseFrom(PbFixture.Descriptors);
        f.SetBytes("message", ours.ToByteArray());
        var r = f.Eval("""
            assert(pb.load(schema))
            local s = pb.decode('google.protobuf.FileDescriptorSet', message)
            local kinds = s.file[2]
            local lists = kinds.message_type[3]
            back = pb.encode('.google.protobuf.FileDescriptorSet', s)
            return #s.file, kinds.name, kinds.dependency[1], kinds.enum_type[1].value[3].name, lists.name,
                   lists.field[4].name, lists.field[4].label, lists.field[4].options.packed, lists.field[6].type_name
            """);
        Assert.Equal(new object[] { 3L, "kinds.proto", "common.proto", "BLUE", "Lists", "plain_ints", "LABEL_REPEATED", false, ".common.Point" }, r);
        // Both sides are compared as parsed messages, so a different but equivalent byte layout
        // would still pass.
        Assert.Equal(ours, FileDescriptorSet.Parser.ParseFrom(f.GetBytes("back")));
    }

    [Fact]
    public void Proto2_defaults_and_proto3_zero_values_follow_the_options()
    {
        // Each decode sees the options set above it. Without any, the empty proto2 message has no
        // fields, while the proto3 one has all 16 with zero values. '\56\9' sends only field 7 (56
        // = 7 * 8), so id is 9 and the rest of filled comes from defaults. With the metatable
        // option volume reads as 7 although rawget finds nothing. At the end, the array and
        // message options create list, inner and inner.next but no scalars, and a written zero
        // takes two bytes, tag and value.
        var r = f.Eval("""
            local function fields(t) local n = 0 for _ in pairs(t) do n = n + 1 end return n end
            local p2 = pb.decode('legacy.Settings', '')
            local p3 = pb.decode('kinds.Scalars', '')
            local zeros = pb.encode('kinds.Scalars', { i32 = 0, s = '', b = false, color = 'RED', d = 0.0 })
            local choice = pb.decode('kinds.Choice', '')
            pb.option('use_default_values')
            local filled = pb.decode('legacy.Settings', '\56\9')
            pb.option('use_default_metatable')
            local meta = pb.decode('legacy.Settings', '')
            pb.option('no_default_values')
            pb.option('decode_default_array')
            pb.option('decode_default_message')
            local arrays = pb.decode('kinds.Outer', '')
            pb.option('encode_default_values')
            local written = #pb.encode('kinds.Scalars', { i32 = 0 })
            return fields(p2), p3.i32, p3.s, p3.b, p3.color, p3.u64, fields(p3), #zeros, choice.maybe, choice.number, choice.pick,
                   filled.id, filled.volume, filled.name, filled.mood, filled.on, filled.ratio, filled.tag, filled.big, filled.first,
                   meta.volume, rawget(meta, 'volume'), #arrays.list, arrays.inner.v, arrays.at.x, arrays.inner.next ~= nil, written
            """);
        Assert.Equal(new object?[]
        {
            0L, 0L, "", false, "RED", 0L, 16L, 0L, null, null, null,
            9L, 7L, "hero", "ANGRY", true, 0.5, "a\u0001b", -9000000000L, "CALM",
            7L, null, 0L, null, null, true, 2L,
        }, r);
    }

    [Fact]
    public void The_defaults_table_of_a_type_can_be_read_and_replaced()
    {
        // Replacing the defaults is no merge: after { volume = 11 } the name, otherwise 'hero',
        // decodes as nil. An enum and an unknown type have no defaults table and give nil; the
        // last call is in parentheses to keep only its first result.
        var r = f.Eval("""
            local d = pb.defaults('legacy.Settings')
            local volume, plain = d.volume, d.plain
            pb.option('use_default_values')
            pb.defaults('.legacy.Settings', { volume = 11 })
            local t = pb.decode('legacy.Settings', '')
            return volume, plain, t.volume, t.name, pb.defaults('kinds.Color'), (pb.defaults('no.Such'))
            """);
        Assert.Equal(new object?[] { 7L, 0L, 11L, null, null, null }, r);
    }

    /// <summary>
    /// Each row holds an option, one field assignment and the decoded result. The string forms
    /// touch 64-bit fields only, so i32 = -5 stays a number. Unsigned kinds print without a sign,
    /// as f64 = -1 shows, yet come back as -1 when read as a number. The int64_as_number rows also
    /// cover the accepted inputs: decimal, hexadecimal and '#' strings, and a float with a whole
    /// value. An enum number without a name, such as 7, stays a number.
    /// </summary>
    public static TheoryData<string, string, object> Forms => new()
    {
        { "int64_as_string", "i64 = math.mininteger", "-9223372036854775808" },
        { "int64_as_string", "u64 = -1", "18446744073709551615" },
        { "int64_as_string", "i32 = -5", -5L },
        { "int64_as_hexstring", "i64 = -255", "-0xff" },
        { "int64_as_hexstring", "f64 = -1", "0xffffffffffffffff" },
        { "int64_as_number", "u64 = '18446744073709551615'", -1L },
        { "int64_as_number", "i64 = '#-5'", -5L },
        { "int64_as_number", "s64 = '-0x8000000000000000'", long.MinValue },
        { "int64_as_number", "i32 = '0x7f'", 127L },
        { "int64_as_number", "i32 = 3.0", 3L },
        { "enum_as_value", "color = 'BLUE'", 2L },
        { "enum_as_name", "color = 7", 7L },
        { "enum_as_name", "color = 1", "GREEN" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Integers_and_enums_come_out_in_the_form_the_option_asks(string option, string field, object expected)
    {
        // The field's name is the text before the first space: "i64 = -255" gives i64, which is
        // then read from the decoded table.
        var name = field[..field.IndexOf(' ')];
        var r = f.Eval($"pb.option('{option}') return pb.decode('kinds.Scalars', pb.encode('kinds.Scalars', {{ {field} }})).{name}");
        Assert.Equal(expected, r[0]);
    }

    [Fact]
    public void Concatenated_messages_merge_and_the_last_oneof_member_wins()
    {
        // Joining two encoded messages must act as a merge. The later number displaces text in the
        // oneof, while plain, outside it, survives; inner keeps v = 1 and gains next; list grows
        // to two entries. '\16\9' is field 2 (16 = 2 * 8) with the value 9, decoded into the table
        // passed in, whose x and foreign key keep stay untouched.
        var r = f.Eval("""
            local c = pb.decode('kinds.Choice', pb.encode('kinds.Choice', { text = 'a', plain = 4 }) .. pb.encode('kinds.Choice', { number = 5 }))
            local o = pb.decode('kinds.Outer', pb.encode('kinds.Outer', { inner = { v = 1 }, list = { { v = 1 } } })
                                            .. pb.encode('kinds.Outer', { inner = { next = { v = 2 } }, list = { { v = 2 } } }))
            local into = pb.decode('common.Point', '\16\9', { x = 3, keep = true })
            return c.text, c.number, c.pick, c.plain, o.inner.v, o.inner.next.v, #o.list, into.x, into.y, into.keep
            """);
        Assert.Equal(new object?[] { null, 5L, "number", 4L, 1L, 2L, 2L, 3L, 9L, true }, r);
    }

    [Fact]
    public void Unknown_fields_and_groups_are_skipped()
    {
        // A tag is the field number times 8 plus the wire type, so 163 (bytes \163\1) opens group
        // 20 and 164 closes it. 29 is field 3 as fixed32, followed by four bytes; being the wrong
        // type for i32 it is skipped like an unknown field. Only 24, field 3 as a varint, sets i32
        // to 7.
        var r = f.Eval("""
            local all = pb.encode('kinds.Scalars', { d = 1, f = 2, i32 = 3, i64 = 4, f32 = 5, f64 = 6, s = 'kept', by = 'x', color = 'BLUE' })
            local sparse = pb.decode('kinds.Sparse', all)
            -- field 20 as a group holding a varint, and field 3 sent with the wrong wire type (fixed32)
            local odd = pb.decode('kinds.Sparse', '\163\1\8\1\164\1' .. '\29\1\0\0\0' .. '\24\7')
            return sparse.i32, sparse.s, sparse.d, odd.i32
            """);
        Assert.Equal(new object?[] { 3L, "kept", null, 7L }, r);
    }

    /// <summary>
    /// Each row is a Lua expression for the bytes and a part of the message expected. For example,
    /// '\8\255' ends on a byte that announces another, '\114\5ab' promises five bytes and has two,
    /// '\12' is a group end (1 * 8 + 4) that nothing opened, and '\163\1\172\1' opens group 20 but
    /// closes group 21.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { @"'\8\255'", "truncated varint" },
        { @"'\8\255\255\255\255\255\255\255\255\255\255\1'", "longer than 10 bytes" },
        { @"'\114\5ab'", "past the end" },
        { @"'\114\255\255\255\255\15'", "past the end" },
        { @"'\9\1\2'", "truncated fixed-size" },
        { @"'\15'", "wire type 7" },
        { @"'\0\1'", "field number 0" },
        { @"'\12'", "group end without its start" },
        { @"'\163\1\8\1'", "truncated varint" },
        { @"'\163\1\172\1'", "another field's number" },
        { @"string.rep('\10\200\1', 1)", "past the end" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_bytes_give_nil_and_a_message(string bytes, string fragment)
    {
        // Bad bytes are reported as results, nil and a message, without raising a script error; no
        // pcall is needed here, unlike for bad values given to pb.encode.
        var r = f.Eval($"return pb.decode('kinds.Scalars', {bytes})");
        Assert.Null(r[0]);
        Assert.Contains(fragment, (string)r[1]);
        Assert.StartsWith("pb.decode: .kinds.Scalars: ", (string)r[1]);
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused_not_followed()
    {
        // Builds the message from the inside out: {8, 1} is field 1 with the value 1, each of 150
        // rounds wraps it in field 2 (18 = 2 * 8 + 2) behind its current length, and 10 makes the
        // whole the field inner of Outer. That is well past the limit of 100.
        var inner = new byte[] { 8, 1 };
        for (int i = 0; i < 150; i++) inner = [18, .. Varint(inner.Length), .. inner];
        f.SetBytes("deep", [10, .. Varint(inner.Length), .. inner]);
        var r = f.Eval("return pb.decode('kinds.Outer', deep)");
        Assert.Null(r[0]);
        Assert.Contains("nested deeper than 100", (string)r[1]);
    }

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit set while more follow: 300
    /// becomes 0xAC, 0x02. The nested lengths outgrow 127, so a single length byte would not do. v
    /// must not be negative, as the loop would then be skipped.
    /// </summary>
    static byte[] Varint(int v)
    {
        var bytes = new List<byte>();
        for (; v >= 0x80; v >>= 7) bytes.Add((byte)(v | 0x80));
        bytes.Add((byte)v);
        return bytes.ToArray();
    }

    /// <summary>
    /// Each row holds a type, a Lua expression and a part of the expected error. In Lua 2^31 is a
    /// float with a whole value, so it fails on range, while 1.5 fails as no integer. The function
    /// row builds a table that contains itself, which only the depth limit can stop. Messages name
    /// types with a leading dot even when the script left it out.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "kinds.Scalars", "{ i32 = 'x' }", "field 'i32' of '.kinds.Scalars': \"x\" is no integer of int32" },
        { "kinds.Scalars", "{ i32 = 2^31 }", "is out of the range of int32" },
        { "kinds.Scalars", "{ u32 = -1 }", "is out of the range of uint32" },
        { "kinds.Scalars", "{ i64 = 1.5 }", "1.5 is no integer of int64" },
        { "kinds.Scalars", "{ u64 = '-1' }", "is no integer of uint64" },
        { "kinds.Scalars", "{ b = 1 }", "field 'b' of '.kinds.Scalars': boolean expected, got number" },
        { "kinds.Scalars", "{ s = 5 }", "string expected, got number" },
        { "kinds.Scalars", "{ d = '1' }", "number expected, got string" },
        { "kinds.Scalars", "{ color = 'PINK' }", "'PINK' is no value of '.kinds.Color'" },
        { "kinds.Lists", "{ points = { 5 } }", "field 'points' of '.kinds.Lists': table expected, got number" },
        { "kinds.Lists", "{ names = 'a' }", "table expected, got string" },
        { "kinds.Maps", "{ counts = { [1] = 1 } }", "field 'key' of '.kinds.Maps.CountsEntry': string expected" },
        { "kinds.Outer", "(function() local t = {} t.next = t return { inner = t } end)()", "nested deeper than 100 (or a cycle)" },
        { "no.Such", "{}", "type '.no.Such' is not loaded" },
        { "kinds.Color", "{}", "'.kinds.Color' is an enum, not a message" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_of_the_wrong_kind_is_a_script_error_naming_the_field(string type, string table, string fragment)
    {
        // pcall turns the raised error into false and its message. The table is evaluated before
        // pcall runs, so an error in building it would fail the test instead of passing as the
        // expected one.
        var r = f.Eval($"return pcall(pb.encode, '{type}', {table})");
        Assert.Equal(false, r[0]);
        Assert.Contains("pb.encode: " , (string)r[1]);
        Assert.Contains(fragment, (string)r[1]);
    }

    [Fact]
    public void The_schema_is_listed_by_type_and_field_and_names_take_either_form()
    {
        // A call in the middle of a list is cut to its first result, so select picks the later
        // ones: the sixth of pb.field is the oneof's name, the fifth tells packed from repeated.
        // select('#') shows that an unknown type yields no result at all, not even nil. pb.enum
        // maps both ways, 'BLUE' to 2 and 1 to GREEN.
        var r = f.Eval("""
            local listed = {}
            for name, basename, kind in pb.types() do listed[#listed + 1] = name .. ' ' .. basename .. ' ' .. kind end
            local fields = {}
            for name, number, type in pb.fields('kinds.Choice') do fields[#fields + 1] = name .. '=' .. number .. ':' .. type end
            local values = {}
            for name, number in pb.fields('.legacy.Mood') do values[#values + 1] = name .. '=' .. number end
            local n1, n2, n3 = pb.type('kinds.Outer.Inner')
            return table.concat(listed, ','), table.concat(fields, ','), table.concat(values, ','), n1, n2, n3,
                   select('#', pb.type('kinds.Nope')),
                   table.concat({ pb.field('legacy.Settings', 'mood') }, ','), select(6, pb.field('kinds.Choice', 2)),
                   select(5, pb.field('kinds.Lists', 'packed_ints')), select(5, pb.field('kinds.Lists', 'plain_ints')),
                   pb.enum('kinds.Color', 'BLUE'), pb.enum('.kinds.Color', 1), pb.enum('kinds.Color', 'PINK'), (pb.enum('kinds.Scalars', 1))
            """);
        // The full listing is searched for single entries, so the order of types is left open; a
        // map field's entry type is listed with the kind map. The remaining results are compared
        // exactly from r[1] on.
        Assert.Contains(".kinds.Maps.CountsEntry CountsEntry map", (string)r[0]);
        Assert.Contains(".kinds.Color Color enum,", (string)r[0]);
        Assert.Contains(".legacy.Settings Settings message", (string)r[0]);
        Assert.Equal(new object?[]
        {
            "text=1:string,number=2:int32,point=3:.common.Point,maybe=4:int32,plain=5:int32", "CALM=1,ANGRY=2",
            ".kinds.Outer.Inner", "Inner", "message", 0L,
            "mood,3,.legacy.Mood,ANGRY,optional", "pick", "packed", "repeated", 2L, "GREEN", null, null,
        }, r[1..]);
    }

    [Fact]
    public void A_set_that_does_not_load_says_where_and_keeps_the_types_and_clear_forgets_them()
    {
        // kinds.Lists is cleared first so that a load can be noticed. The appended '\10\200\1abc'
        // claims 200 bytes and has three, so at must equal the length of the intact part, and
        // kinds.Lists must still be absent: the good files before the damage are not taken over
        // either. After clearing one type and then all, a reload must make decoding work again.
        var r = f.Eval("""
            pb.clear('kinds.Lists')
            local ok, at, why = pb.load(descriptors .. '\10\200\1abc')
            local whole = at == #descriptors and pb.type('kinds.Lists') == nil
            local still = pb.type('kinds.Scalars') ~= nil
            local bad_option = select(2, pb.option('int64_as_float'))
            pb.clear('kinds.Scalars')
            local one = pb.type('kinds.Scalars') == nil and pb.type('kinds.Maps') ~= nil
            pb.clear()
            local none = pb.types()() == nil
            local reload = pb.load(descriptors)
            return ok, whole, type(why), still, bad_option, one, none, reload, pb.decode('kinds.Outer', '\10\2\8\3').inner.v
            """);
        // The fifth result is an error text listing the options, so null takes its place here and
        // the next line checks only how it begins.
        Assert.Equal(new object?[] { false, true, "string", true, null, true, true, true, 3L }, r[..4].Append(null).Concat(r[5..]).ToArray());
        Assert.StartsWith("pb.option: unknown option 'int64_as_float', one of enum_as_name", (string)r[4]);
    }

    [Fact]
    public void Loadfile_reads_a_descriptor_set_through_the_loading_facade()
    {
        // The descriptors go into a bundle in the packaged directory, and SetUseBin lists its
        // name; both must happen before the script calls pb.loadfile. The schemas are cleared
        // first, so finding legacy.Settings afterwards proves that they came from the bundle.
        GameConst.IsUseBundle = true;
        new BundleWriter().Add("descriptors", BundleAssetType.Text, PbFixture.Descriptors).WriteFile(f.Lua.PackagedDir + "/res/proto.res");
        Single<BundleMananger>.Instance.SetUseBin("""{"res/proto":true}""");
        var r = f.Eval("""
            pb.clear()
            local ok = pb.loadfile('res/proto')
            local missing = { pb.loadfile('res/none') }
            return ok, pb.type('legacy.Settings'), missing[1], missing[3]
            """);
        Assert.Equal(new object?[] { true, ".legacy.Settings", false, "pb.loadfile: no packaged file 'res/none'" }, r);
    }
}
