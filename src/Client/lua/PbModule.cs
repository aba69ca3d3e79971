/*
 * Builds the script-facing protobuf module for a Lua state and answers its calls. Open creates one
 * Session, ties its lifetime to a userdata and makes that userdata the first upvalue of each
 * native function, then runs a Lua chunk that wraps them. Each of these functions finds the
 * Session through Of, reads its arguments by stack index and returns how many results it pushed.
 * Successful loads, clears and option changes also drop the cached defaults tables, which are
 * built from schema and options. Refusals come back as values: false with a position and message,
 * nil with a message, or no result.
 */
using System.Runtime.InteropServices;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>
/// The "pb" module: protocol buffers for scripts over the schemas they load. load(bytes) takes a
/// serialized FileDescriptorSet (true, or false, the byte where it stopped and why), loadfile(path)
/// the same from a packaged text through the loading facade; encode(type, table) → bytes (a script
/// error on a value of the wrong kind); decode(type [, bytes [, table]]) → table, or nil and a message;
/// enum, defaults, type, types, fields, field, clear and option as in docs/guide.md. Each environment
/// has its own schema and options, kept in the module's closures and freed with the Lua state.
/// </summary>
static class PbModule
{
    sealed class Session
    {
        public readonly PbSchema Schema = new();
        public readonly PbOptions Options = new();
    }

    /// <summary>The script face: encode raises its error, and the two listings become iterators.</summary>
    const string Wrapper = """
        local native = ...
        local pb = {}
        for name, f in pairs(native) do pb[name] = f end
        function pb.encode(type, value)
            local bytes, err = native.encode(type, value)
            if bytes == nil then error(err, 2) end
            return bytes
        end
        local function each(list)
            local i = 0
            return function()
                i = i + 1
                if list[i] then return table.unpack(list[i]) end
            end
        end
        function pb.types() return each(native.types()) end
        function pb.fields(type) return each(native.fields(type) or {}) end
        return pb
        """;

    /// <summary>
    /// Lua keeps only a bare function pointer, which the .NET garbage collector can't see; the
    /// static field keeps the delegate alive for as long as Lua may call it.
    /// </summary>
    static readonly LuaFunction collect = Collect;

    /// <summary>
    /// Static for the same reason as collect. The names become the keys scripts see, though Wrapper
    /// puts its own functions over encode, types and fields.
    /// </summary>
    static readonly (string Name, LuaFunction Function)[] functions =
    [
        ("load", Load), ("loadfile", LoadFile), ("encode", Encode), ("decode", Decode), ("enum", Enum),
        ("defaults", Defaults), ("type", TypeOf), ("types", Types), ("fields", Fields), ("field", Field),
        ("clear", Clear), ("option", Option),
    ];

    /// <summary>The module loader: returns the module table.</summary>
    public static int Open(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        state.LoadString(Wrapper, "=pb");
        state.CreateTable(0, functions.Length);
        // Userdata can't hold a managed reference, so it holds a GCHandle, which keeps the Session
        // alive until Collect frees it. The handle is stored before the metatable is attached, so
        // the finalizer finds it in place.
        var box = state.NewUserData(IntPtr.Size);
        Marshal.WriteIntPtr(box, GCHandle.ToIntPtr(GCHandle.Alloc(new Session())));
        state.CreateTable(0, 1);
        state.PushCFunction(collect);
        // __gc must be in the metatable before SetMetaTable: Lua marks an object for finalization
        // only if the field is there at that moment.
        state.SetField(-2, "__gc");
        state.SetMetaTable(-2);
        foreach (var (name, function) in functions)
        {
            // PushCClosure takes the copy as its upvalue, leaving the module table at -3 under the
            // box and the closure. The closures share one box, so the Session lives as long as any
            // of them is reachable.
            state.PushCopy(-1);
            state.PushCClosure(function, 1);
            state.SetField(-3, name);
        }
        state.Pop(1);
        state.Call(1, 1);
        return 1;
    }

    /// <summary>
    /// Runs as the box's finalizer, with the box as argument 1 rather than as an upvalue. The zero
    /// written back keeps a second run from freeing the handle again.
    /// </summary>
    static int Collect(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        var box = state.ToUserData(1);
        var handle = Marshal.ReadIntPtr(box);
        if (handle != IntPtr.Zero) GCHandle.FromIntPtr(handle).Free();
        Marshal.WriteIntPtr(box, IntPtr.Zero);
        return 0;
    }

    /// <summary>
    /// Works only inside a closure made by Open, where upvalue 1 is the box.
    /// </summary>
    static Session Of(LuaState state) =>
        (Session)GCHandle.FromIntPtr(Marshal.ReadIntPtr(state.ToUserData(LuaState.UpValueIndex(1)))).Target!;

    static PbDefaults DefaultsOf(LuaState state, Session s) => new(state, s.Schema, s.Options);

    /// <summary>
    /// The 2 is the result count Lua reads from the top of the stack, so values left beneath by an
    /// interrupted encode or decode are ignored.
    /// </summary>
    static int Fail(LuaState state, string message)
    {
        state.PushNil();
        LuaText.Push(state, message);
        return 2;
    }

    static string? Text(LuaState state, int index) => state.Type(index) == LuaType.String ? LuaText.Get(state, index) : null;

    static int Load(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        if (state.Type(1) != LuaType.String) return Refused(state, 0, "pb.load expects the bytes of a descriptor set");
        return LoadBytes(state, state.ToBuffer(1, false));
    }

    static int LoadFile(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        if (Text(state, 1) is not { } path) return Refused(state, 0, "pb.loadfile expects a resource path");
        try
        {
            if (LoadUtil.LoadText(path) is not { } asset) return Refused(state, 0, "pb.loadfile: no packaged file '" + path + "'");
            return LoadBytes(state, asset.Bytes);
        }
        catch (Exception e) { return Refused(state, 0, "pb.loadfile: " + e.Message); }
    }

    static int LoadBytes(LuaState state, byte[] bytes)
    {
        var s = Of(state);
        if (s.Schema.Load(bytes) is { } refusal) return Refused(state, refusal.Position, "pb.load: " + refusal.Message);
        // Comes after the refusal check, so a refused load keeps the cached defaults. A successful
        // one also drops tables set through pb.defaults, and the next use builds them anew.
        DefaultsOf(state, s).Forget();
        state.PushBoolean(true);
        return 1;
    }

    static int Refused(LuaState state, long position, string message)
    {
        state.PushBoolean(false);
        state.PushInteger(position);
        LuaText.Push(state, message);
        return 3;
    }

    /// <summary>
    /// Gives nil and a message on failure; Wrapper raises that at level 2, which points the script
    /// error at the caller's line.
    /// </summary>
    static int Encode(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        if (Text(state, 1) is not { } name) return Fail(state, "pb.encode expects a type name");
        if (state.Type(2) != LuaType.Table) return Fail(state, "pb.encode expects a table for '" + name + "'");
        var s = Of(state);
        try
        {
            var bytes = new PbEncoder(state, s.Schema, s.Options).Encode(s.Schema.Get(name), 2);
            state.PushBuffer(bytes);
            return 1;
        }
        // nothing may leave a native callback as an exception: it would unwind through the Lua C frames
        catch (Exception e) { return Fail(state, "pb.encode: " + e.Message); }
    }

    static int Decode(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        if (Text(state, 1) is not { } name) return Fail(state, "pb.decode expects a type name");
        if (state.Type(2) is not (LuaType.String or LuaType.Nil or LuaType.None)) return Fail(state, "pb.decode expects the bytes of a message");
        // Nil or missing bytes are decoded as an empty message.
        var bytes = state.Type(2) == LuaType.String ? state.ToBuffer(2, false) : [];
        // The target must be at index 3: SetTop(2) pads a missing second argument with nil so that
        // the new table lands there, and SetTop(3) cuts extra arguments after a table the script
        // gave.
        if (state.Type(3) != LuaType.Table)
        {
            state.SetTop(2);
            state.NewTable();
        }
        else state.SetTop(3);
        var s = Of(state);
        try
        {
            new PbDecoder(state, s.Schema, s.Options, DefaultsOf(state, s)).Decode(s.Schema.Get(name), bytes, 3);
            state.SetTop(3);
            return 1;
        }
        catch (Exception e) { return Fail(state, "pb.decode: " + PbSchema.FullName(name) + ": " + e.Message); }
    }

    /// <summary>
    /// Maps a name to its number or a number to its name, by the kind of argument 2. Anything
    /// unknown gives no result, as does a float such as 1.0, which is not a Lua integer.
    /// </summary>
    static int Enum(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        if (Text(state, 1) is not { } name || Of(state).Schema.Find(name) is not { Kind: PbKind.Enum } e) return 0;
        if (state.Type(2) == LuaType.String)
        {
            if (e.Value(LuaText.Get(state, 2)) is not { } number) return 0;
            state.PushInteger(number);
            return 1;
        }
        if (!state.IsInteger(2) || e.ValueName((int)state.ToInteger(2)) is not { } valueName) return 0;
        state.PushString(valueName);
        return 1;
    }

    static int Defaults(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        var s = Of(state);
        if (Text(state, 1) is not { } name || s.Schema.Find(name) is not { Kind: not PbKind.Enum } type) return 0;
        var defaults = DefaultsOf(state, s);
        try
        {
            if (state.Type(2) == LuaType.Table)
            {
                // Replace pops the table it stores, so it gets a copy and the script's own stays
                // on top as the result. Without SetTop(2) a third argument would be returned
                // instead.
                state.SetTop(2);
                state.PushCopy(2);
                defaults.Replace(type);
            }
            else defaults.Push(type);
            return 1;
        }
        catch (Exception e) { return Fail(state, "pb.defaults: " + e.Message); }
    }

    static int TypeOf(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        if (Text(state, 1) is not { } name || Of(state).Schema.Find(name) is not { } type) return 0;
        state.PushString(type.Name);
        state.PushString(type.Basename);
        state.PushString(type.KindName);
        return 3;
    }

    static int Types(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        state.NewTable();
        long i = 0;
        foreach (var t in Of(state).Schema.Types)
        {
            state.CreateTable(3, 0);
            state.PushString(t.Name);
            state.RawSetInteger(-2, 1);
            state.PushString(t.Basename);
            state.RawSetInteger(-2, 2);
            state.PushString(t.KindName);
            state.RawSetInteger(-2, 3);
            // Rows are numbered from 1 without gaps, since the iterator in Wrapper stops at the
            // first missing index.
            state.RawSetInteger(-2, ++i);
        }
        return 1;
    }

    static int Fields(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        if (Text(state, 1) is not { } name || Of(state).Schema.Find(name) is not { } type) return 0;
        state.NewTable();
        // Enum rows carry no type label, so their third slot stays unset and the iterator yields
        // two values instead of three.
        var rows = type.Kind == PbKind.Enum
            ? type.EnumValues.Select(v => (v.Name, v.Number, (string?)null))
            : type.Fields.Select(f => (f.Name, f.Number, (string?)f.TypeLabel));
        long i = 0;
        foreach (var (fieldName, number, typeLabel) in rows)
        {
            state.CreateTable(3, 0);
            LuaText.Push(state, fieldName);
            state.RawSetInteger(-2, 1);
            state.PushInteger(number);
            state.RawSetInteger(-2, 2);
            if (typeLabel != null)
            {
                state.PushString(typeLabel);
                state.RawSetInteger(-2, 3);
            }
            state.RawSetInteger(-2, ++i);
        }
        return 1;
    }

    static int Field(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        var s = Of(state);
        if (Text(state, 1) is not { } name || s.Schema.Find(name) is not { } type) return 0;
        if (type.Kind == PbKind.Enum)
        {
            // When several names share a number, the first listed answers. No match gives a
            // default value, whose Name is null.
            var value = state.Type(2) == LuaType.String
                ? type.EnumValues.FirstOrDefault(v => v.Name == LuaText.Get(state, 2))
                : type.EnumValues.FirstOrDefault(v => state.IsInteger(2) && v.Number == state.ToInteger(2));
            if (value.Name == null) return 0;
            LuaText.Push(state, value.Name);
            state.PushInteger(value.Number);
            return 2;
        }
        var f = state.Type(2) == LuaType.String ? type.Field(LuaText.Get(state, 2)) : state.IsInteger(2) ? type.Field((int)state.ToInteger(2)) : null;
        if (f == null) return 0;
        LuaText.Push(state, f.Name);
        state.PushInteger(f.Number);
        state.PushString(f.TypeLabel);
        // Only a default written in the descriptor is shown, not the type's zero value; nil holds
        // its place so that label and oneof stay fifth and sixth.
        if (f.Default != null) PbScalar.PushDefault(state, f, s.Schema, s.Options);
        else state.PushNil();
        state.PushString(f.Label);
        if (f.Oneof != null) LuaText.Push(state, f.Oneof);
        else state.PushNil();
        return 6;
    }

    static int Clear(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        var s = Of(state);
        s.Schema.Clear(Text(state, 1));
        // Drops the tables of all types, even when one name was given.
        DefaultsOf(state, s).Forget();
        return 0;
    }

    static int Option(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        var s = Of(state);
        string? name = Text(state, 1);
        if (name == null || !s.Options.Set(name))
            return Fail(state, "pb.option: unknown option '" + name + "', one of " + string.Join(", ", PbOptions.Names));
        // Cached tables were built under the former options, which PushDefault takes into account,
        // so they may no longer fit. An unknown name returns earlier and leaves them in place.
        DefaultsOf(state, s).Forget();
        state.PushBoolean(true);
        return 1;
    }
}
