using KeraLua;
using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>
/// The defaults of message types as Lua tables, kept per environment in the registry and made on
/// first use: every field that is not repeated, not a message and not in a oneof (nor a proto3
/// "optional" one), under its name, with its proto2 default or its type's zero value. Scripts may
/// read or replace a type's table (pb.defaults); a load, a clear or an option change forgets them
/// all. <see cref="Fill"/> gives a decoded table what the options ask for.
/// </summary>
sealed class PbDefaults(LuaState state, PbSchema schema, PbOptions options)
{
    const string TablesKey = "pb.defaults", MetasKey = "pb.metatables";
    const int MaxMessageDepth = 32;

    public void Forget()
    {
        state.PushNil();
        state.SetField((int)LuaRegistry.Index, TablesKey);
        state.PushNil();
        state.SetField((int)LuaRegistry.Index, MetasKey);
    }

    /// <summary>Pushes the defaults table of a message type.</summary>
    public void Push(PbType type)
    {
        Cache(TablesKey);
        if (state.GetField(-1, type.Name) != LuaType.Table)
        {
            state.Pop(1);
            state.NewTable();
            foreach (var f in type.Fields)
            {
                if (f.Repeated || f.IsMessage || f.Oneof != null || f.HasPresence && type.Proto3) continue;
                state.PushBuffer(f.NameBytes);
                PbScalar.PushDefault(state, f, schema, options);
                state.RawSet(-3);
            }
            state.PushCopy(-1);
            state.SetField(-3, type.Name);
        }
        state.Remove(-2);
    }

    /// <summary>Makes the table on top of the stack the defaults table of a message type.</summary>
    public void Replace(PbType type)
    {
        Cache(TablesKey);
        state.PushCopy(-2);
        state.SetField(-2, type.Name);
        state.Pop(2);
        Cache(MetasKey);
        state.PushNil();
        state.SetField(-2, type.Name);
        state.Pop(1);
    }

    /// <summary>Pushes the registry's table under key, making it first.</summary>
    void Cache(string key)
    {
        if (state.GetField((int)LuaRegistry.Index, key) == LuaType.Table) return;
        state.Pop(1);
        state.NewTable();
        state.PushCopy(-1);
        state.SetField((int)LuaRegistry.Index, key);
    }

    /// <summary>
    /// Gives the decoded table at index the defaults, empty arrays and default messages the options ask
    /// for; depth counts the default messages made above it, so a type that holds itself stops.
    /// </summary>
    public void Fill(PbType type, int table, int depth)
    {
        switch (options.DefaultsFor(type))
        {
            case PbDefaultMode.Copy:
                Push(type);
                state.PushNil();
                while (state.Next(-2))
                {
                    state.PushCopy(-2);
                    if (state.RawGet(table) == LuaType.Nil)
                    {
                        state.Pop(1);
                        state.PushCopy(-2);
                        state.PushCopy(-2);
                        state.RawSet(table);
                    }
                    else state.Pop(1);
                    state.Pop(1);
                }
                state.Pop(1);
                break;
            case PbDefaultMode.Metatable:
                PushMetatable(type);
                state.SetMetaTable(table);
                break;
        }
        if (!options.DefaultArray && !options.DefaultMessage) return;
        foreach (var f in type.Fields)
        {
            bool array = f.Repeated && options.DefaultArray;
            bool message = !f.Repeated && f.IsMessage && f.Oneof == null && options.DefaultMessage && depth < MaxMessageDepth;
            if (!array && !message) continue;
            state.PushBuffer(f.NameBytes);
            bool absent = state.RawGet(table) == LuaType.Nil;
            state.Pop(1);
            if (!absent) continue;
            var target = message ? schema.Find(f.TypeName ?? "") : null;
            if (message && target == null) continue;
            state.PushBuffer(f.NameBytes);
            state.NewTable();
            if (target != null) Fill(target, state.GetTop(), depth + 1);
            state.RawSet(table);
        }
    }

    void PushMetatable(PbType type)
    {
        Cache(MetasKey);
        if (state.GetField(-1, type.Name) != LuaType.Table)
        {
            state.Pop(1);
            state.NewTable();
            Push(type);
            state.SetField(-2, "__index");
            state.PushCopy(-1);
            state.SetField(-3, type.Name);
        }
        state.Remove(-2);
    }
}
