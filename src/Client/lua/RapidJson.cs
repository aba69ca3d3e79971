/*
 * Converts between JSON text and Lua values through native callbacks that work on the Lua stack.
 * Decode parses the text into a document, and Push recursively turns its elements into Lua values.
 * Encode goes the other way: Write handles one value and calls WriteTable for tables, which
 * recurses into Write. Both directions meet in the shape metatables: SetShape attaches them, and
 * ArrayLength reads them to choose between a JSON array and an object. The helpers throw on bad
 * input, and Decode and Encode turn that into Fail's two results.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>
/// The "rapidjson" module over System.Text.Json: decode(text) → value, encode(value [, { pretty = true }])
/// → text, the null marker, and array(t) / object(t) that mark a table's JSON shape. Decoded arrays and
/// objects carry the marks, so an empty one encodes back as it came. A failure returns nil and a message.
/// </summary>
static class RapidJson
{
    /// <summary>
    /// Bounds both directions. When encoding, 128 nested tables have depths 0 to 127 and pass; the
    /// next one is refused.
    /// </summary>
    const int MaxDepth = 128;
    const string ShapeKey = "__jsontype";
    const string ArrayMeta = "rapidjson.array";
    const string ObjectMeta = "rapidjson.object";

    /// <summary>
    /// Lua holds only the native function pointers, so these static fields keep the delegates from
    /// being garbage collected.
    /// </summary>
    static readonly LuaFunction decode = Decode, encode = Encode, markArray = MarkArray, markObject = MarkObject;
    /// <summary>
    /// Leaves characters such as &lt;, &amp; and most non-ASCII text unescaped, so the output is
    /// not prepared for embedding in HTML.
    /// </summary>
    static readonly JavaScriptEncoder textEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>The module loader: returns the module table.</summary>
    public static int Open(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        state.CreateTable(0, 5);
        state.PushCFunction(decode);
        state.SetField(-2, "decode");
        state.PushCFunction(encode);
        state.SetField(-2, "encode");
        state.PushCFunction(markArray);
        state.SetField(-2, "array");
        state.PushCFunction(markObject);
        state.SetField(-2, "object");
        // Storing nil would drop a table key, so JSON null is a zero light userdata, which scripts
        // can compare with this field. Push and Write must use the same value.
        state.PushLightUserData(IntPtr.Zero);
        state.SetField(-2, "null");
        return 1;
    }

    /// <summary>
    /// The returned 2 makes Lua take only the top two values, so half-built tables left below them
    /// do no harm.
    /// </summary>
    static int Fail(LuaState state, string message)
    {
        state.PushNil();
        LuaText.Push(state, message);
        return 2;
    }

    static int Decode(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        // The type is checked strictly: a Lua number is refused, not converted to text.
        if (state.Type(1) != LuaType.String) return Fail(state, "rapidjson.decode expects a string");
        var bytes = state.ToBuffer(1, false);
        try
        {
            // The elements read from the document's memory, so Push must finish before it is
            // disposed.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
            Push(state, doc.RootElement);
            return 1;
        }
        // nothing may leave a native callback as an exception: it would unwind through the Lua C frames
        catch (Exception e) { return Fail(state, e.Message); }
    }

    /// <summary>
    /// Leaves exactly one new value on the stack; the callers' relative indexes depend on that.
    /// </summary>
    static void Push(LuaState state, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                state.CheckStack(3);
                state.NewTable();
                foreach (var p in e.EnumerateObject())
                {
                    LuaText.Push(state, p.Name);
                    Push(state, p.Value);
                    // Pops key and value. A repeated name overwrites the earlier one:
                    // {"a":1,"a":2} gives a = 2.
                    state.RawSet(-3);
                }
                SetShape(state, ObjectMeta, "object");
                break;
            case JsonValueKind.Array:
                state.CheckStack(3);
                state.CreateTable(e.GetArrayLength(), 0);
                long i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    Push(state, item);
                    // Lua arrays start at 1, hence the pre-increment. Null items are stored as the
                    // marker, so [1,null,3] keeps three items without a hole.
                    state.RawSetInteger(-2, ++i);
                }
                SetShape(state, ArrayMeta, "array");
                break;
            case JsonValueKind.String: state.PushBuffer(System.Text.Encoding.UTF8.GetBytes(e.GetString() ?? "")); break;
            case JsonValueKind.Number:
                // Only plain integers within 64 bits become Lua integers; 1.0, 1e2 and
                // 9223372036854775808 become floats.
                if (e.TryGetInt64(out long l)) state.PushInteger(l);
                else state.PushNumber(e.GetDouble());
                break;
            case JsonValueKind.True: state.PushBoolean(true); break;
            case JsonValueKind.False: state.PushBoolean(false); break;
            default: state.PushLightUserData(IntPtr.Zero); break;
        }
    }

    /// <summary>Gives the table on top of the stack the shape metatable.</summary>
    static void SetShape(LuaState state, string meta, string shape)
    {
        // True only the first time in a Lua state, so the field is set once and all tables of one
        // shape share a metatable.
        if (state.NewMetaTable(meta))
        {
            LuaText.Push(state, shape);
            state.SetField(-2, ShapeKey);
        }
        state.SetMetaTable(-2);
    }

    static int MarkArray(IntPtr pointer) => Mark(pointer, ArrayMeta, "array");
    static int MarkObject(IntPtr pointer) => Mark(pointer, ObjectMeta, "object");

    /// <summary>
    /// A table argument is marked in place and returned; anything else yields a new empty table, so
    /// array() encodes as [].
    /// </summary>
    static int Mark(IntPtr pointer, string meta, string shape)
    {
        var state = LuaState.FromIntPtr(pointer);
        if (state.Type(1) != LuaType.Table)
        {
            state.SetTop(0);
            state.NewTable();
        }
        else state.SetTop(1);
        SetShape(state, meta, shape);
        return 1;
    }

    static int Encode(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        bool pretty = false;
        if (state.Type(2) == LuaType.Table)
        {
            state.GetField(2, "pretty");
            pretty = state.ToBoolean(-1);
            state.Pop(1);
        }
        // Drops the options and puts the value at index 1; a missing argument becomes nil and
        // encodes as null.
        state.SetTop(1);
        var output = new ArrayBufferWriter<byte>();
        try
        {
            // Disposing the writer flushes it, so the output is complete only after this block.
            // With validation off, WriteTable itself must pair starts and ends.
            using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = pretty, Encoder = textEncoder, SkipValidation = true }))
                Write(state, writer, 1, 0);
        }
        catch (Exception e) { return Fail(state, e.Message); }
        state.PushBuffer(output.WrittenSpan.ToArray());
        return 1;
    }

    static void Write(LuaState state, Utf8JsonWriter writer, int index, int depth)
    {
        switch (state.Type(index))
        {
            case LuaType.Nil: writer.WriteNullValue(); break;
            case LuaType.Boolean: writer.WriteBooleanValue(state.ToBoolean(index)); break;
            case LuaType.Number:
                if (state.IsInteger(index)) writer.WriteNumberValue(state.ToInteger(index));
                else
                {
                    double d = state.ToNumber(index);
                    if (!double.IsFinite(d)) throw new InvalidOperationException("rapidjson.encode: a number that is not finite has no JSON form");
                    writer.WriteNumberValue(d);
                }
                break;
            case LuaType.String: writer.WriteStringValue(state.ToBuffer(index, false)); break;
            // Any other light userdata falls through to the error below.
            case LuaType.LightUserData when state.ToUserData(index) == IntPtr.Zero: writer.WriteNullValue(); break;
            case LuaType.Table: WriteTable(state, writer, index, depth); break;
            default: throw new InvalidOperationException("rapidjson.encode: a " + state.TypeName(state.Type(index)) + " has no JSON form");
        }
    }

    static void WriteTable(LuaState state, Utf8JsonWriter writer, int index, int depth)
    {
        // A table containing itself also ends here, instead of recursing until the native stack
        // overflows.
        if (depth >= MaxDepth) throw new InvalidOperationException("rapidjson.encode: tables nested deeper than " + MaxDepth + " (or a cycle)");
        if (!state.CheckStack(4)) throw new InvalidOperationException("rapidjson.encode: Lua stack exhausted");
        // The pushes below would shift a relative index.
        index = state.AbsIndex(index);
        long length = ArrayLength(state, index);
        if (length >= 0)
        {
            writer.WriteStartArray();
            for (long i = 1; i <= length; i++)
            {
                // Reads without metamethods; a hole inside the raw length is written as null.
                state.RawGetInteger(index, i);
                Write(state, writer, state.GetTop(), depth + 1);
                state.Pop(1);
            }
            writer.WriteEndArray();
            return;
        }
        writer.WriteStartObject();
        state.PushNil();
        while (state.Next(index))
        {
            switch (state.Type(-2))
            {
                case LuaType.String: writer.WritePropertyName(state.ToBuffer(-2, false)); break;
                case LuaType.Number:
                    // Converting to a string changes the stack slot in place, which would break
                    // Next, so a copy is converted. Key 2 becomes "2".
                    state.PushCopy(-2);
                    writer.WritePropertyName(state.ToString(-1, false) ?? "");
                    state.Pop(1);
                    break;
                default: throw new InvalidOperationException("rapidjson.encode: a " + state.TypeName(state.Type(-2)) + " key has no JSON form");
            }
            Write(state, writer, state.GetTop(), depth + 1);
            state.Pop(1);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// The number of items when the table at index is to be written as an array, otherwise -1:
    /// its shape mark decides; unmarked, a non-empty table whose keys are exactly 1..n is an array.
    /// </summary>
    static long ArrayLength(LuaState state, int index)
    {
        if (state.GetMetaField(index, ShapeKey) != LuaType.Nil)
        {
            string? shape = state.ToString(-1, false);
            state.Pop(1);
            // Only items 1 to the raw length get written, so named fields of a marked array are
            // left out.
            if (shape == "array") return (long)state.RawLen(index);
            if (shape == "object") return -1;
        }
        long count = 0, max = 0;
        state.PushNil();
        while (state.Next(index))
        {
            state.Pop(1);
            // With the value popped, the key is on top, where Next needs it.
            if (!state.IsInteger(-1) || state.ToInteger(-1) < 1)
            {
                state.Pop(1);
                return -1;
            }
            max = Math.Max(max, state.ToInteger(-1));
            count++;
        }
        // Keys are distinct integers from 1 up, so count equals max only for 1..n: keys 1, 2, 3
        // give 3, while 1, 3 give count 2, max 3 and an object. An unmarked empty table is an
        // object too.
        return count > 0 && count == max ? count : -1;
    }
}
