using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Client.Lpeg;

/// <summary>
/// Patterns as Lua values: a userdata holding a handle to its <see cref="PatternTree"/>, its value
/// table as the user value, and the pattern metatable (kept in the registry under <see cref="MetaName"/>,
/// its __gc releasing the handle). Any other value a pattern is expected in becomes one as documented:
/// a string matches itself, n ≥ 0 any n bytes, −n fewer than n bytes left, a boolean always or never,
/// a table a grammar and a function a match-time capture.
/// </summary>
static class Patterns
{
    public const string MetaName = "lpeg.pattern";

    static readonly LuaFunction collect = Collect;

    /// <summary>Pushes the pattern metatable, made on first use.</summary>
    public static void PushMeta(LuaState state)
    {
        state.PushString(MetaName);
        if (state.RawGet((int)LuaRegistry.Index) == LuaType.Table) return;
        state.Pop(1);
        state.NewTable();
        state.PushCFunction(collect);
        state.SetField(-2, "__gc");
        state.PushString(MetaName);
        state.PushCopy(-2);
        // set raw: the registry's own hooks watch for metatables of the binding layer's types
        state.RawSet((int)LuaRegistry.Index);
    }

    /// <summary>Pushes a new pattern of the tree, with the values gathered for it; returns 1.</summary>
    public static int Push(LuaState state, PatternTree tree, ValueTable values)
    {
        var block = state.NewIndexedUserData(IntPtr.Size, 1);
        Marshal.WriteIntPtr(block, GCHandle.ToIntPtr(GCHandle.Alloc(tree)));
        PushMeta(state);
        state.SetMetaTable(-2);
        values.Push();
        state.SetIndexedUserValue(-2, 1);
        return 1;
    }

    static int Collect(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        var block = state.TestUserData(1, MetaName);
        if (block == IntPtr.Zero) return 0;
        var handle = Marshal.ReadIntPtr(block);
        if (handle == IntPtr.Zero) return 0;
        Marshal.WriteIntPtr(block, IntPtr.Zero);
        GCHandle.FromIntPtr(handle).Free();
        return 0;
    }

    /// <summary>The pattern at a stack index, or null when the value there is no pattern.</summary>
    static PatternTree? TreeAt(LuaState state, int index)
    {
        var block = state.TestUserData(index, MetaName);
        if (block == IntPtr.Zero) return null;
        var handle = Marshal.ReadIntPtr(block);
        if (handle == IntPtr.Zero) throw new LpegException("a pattern used after it was collected");
        return (PatternTree)GCHandle.FromIntPtr(handle).Target!;
    }

    public static bool IsPattern(LuaState state, int index) => state.TestUserData(index, MetaName) != IntPtr.Zero;

    /// <summary>The value at a stack index as a pattern, its values added to the table being gathered.</summary>
    public static PatternTree Get(LuaState state, int index, ValueTable values, string function, int argument)
    {
        index = state.AbsIndex(index);
        if (!state.CheckStack(4)) throw new LpegException("Lua stack exhausted");
        switch (state.Type(index))
        {
            case LuaType.String: return PatternTree.Literal(state.ToBuffer(index, false) ?? []);
            case LuaType.Number:
                long n = Integer(state, index, function, argument);
                if (Math.Abs(n) > PatternTree.MaxSize) throw new LpegException("pattern too large (" + n + " bytes)");
                return n >= 0 ? PatternTree.Any((int)n) : PatternTree.Not(PatternTree.Any((int)-n));
            case LuaType.Boolean: return state.ToBoolean(index) ? PatternTree.True : PatternTree.False;
            case LuaType.Table: return GrammarOf(state, index, values);
            case LuaType.Function: return PatternTree.Of(CaptureKind.MatchTime, PatternTree.True, values.Add(index));
            case LuaType.UserData when TreeAt(state, index) is { } tree:
                state.GetIndexedUserValue(index, 1);
                if (state.Type(-1) == LuaType.Table) values.Merge(-1);
                else state.Pop(1);
                return tree;
            default: throw BadArgument(state, index, function, argument, "pattern");
        }
    }

    public static LpegException BadArgument(LuaState state, int index, string function, int argument, string expected) =>
        new("bad argument #" + argument + " to '" + function + "' (" + expected + " expected, got " + state.TypeName(state.Type(index)) + ")");

    /// <summary>A number that must be an integer.</summary>
    public static long Integer(LuaState state, int index, string function, int argument)
    {
        if (state.IsInteger(index)) return state.ToInteger(index);
        double d = state.Type(index) == LuaType.Number ? state.ToNumber(index) : double.NaN;
        if (double.IsFinite(d) && Math.Floor(d) == d && Math.Abs(d) < 1e15) return (long)d;
        throw BadArgument(state, index, function, argument, "integer");
    }

    /// <summary>A rule's key: strings and numbers name rules (1 and 1.0 alike).</summary>
    public static string RuleKey(LuaState state, int index, string function)
    {
        switch (state.Type(index))
        {
            case LuaType.String: return "s" + Encoding.Latin1.GetString(state.ToBuffer(index, false) ?? []);
            case LuaType.Number:
                double d = state.ToNumber(index);
                return "n" + (state.IsInteger(index) ? state.ToInteger(index).ToString(CultureInfo.InvariantCulture)
                    : Math.Floor(d) == d && Math.Abs(d) < 1e15 ? ((long)d).ToString(CultureInfo.InvariantCulture)
                    : d.ToString("R", CultureInfo.InvariantCulture));
            default: throw new LpegException(function + ": a rule is named by a string or a number, not a " + state.TypeName(state.Type(index)));
        }
    }

    /// <summary>A grammar from a table: rules by key; entry 1 names the initial rule, or is it.</summary>
    static PatternTree GrammarOf(LuaState state, int table, ValueTable values)
    {
        // the entries are copied out first: making a rule's pattern pushes values, which a traversal cannot take
        state.NewTable();
        int entries = state.GetTop(), count = 0;
        state.PushNil();
        while (state.Next(table))
        {
            state.RawSetInteger(entries, 2 * ++count);
            state.PushCopy(-1);
            state.RawSetInteger(entries, 2 * count - 1);
        }
        state.RawGetInteger(table, 1);
        string? initial = state.Type(-1) is LuaType.String or LuaType.Number ? RuleKey(state, -1, "grammar") : null;
        state.Pop(1);
        var rules = new List<(string Name, PatternTree Rule)>();
        for (int e = 1; e <= count; e++)
        {
            if (!state.CheckStack(6)) throw new LpegException("grammar has too many rules");
            state.RawGetInteger(entries, 2 * e - 1);
            string name = RuleKey(state, -1, "grammar");
            state.Pop(1);
            if (initial != null && name == "n1") continue;
            state.RawGetInteger(entries, 2 * e);
            rules.Add((name, Get(state, -1, values, "grammar", 1)));
        }
        initial ??= "n1";
        int first = rules.FindIndex(r => r.Name == initial);
        if (first < 0) throw new LpegException("initial rule '" + Grammar.Display(initial) + "' is not defined in given grammar");
        var start = rules[first];
        rules.RemoveAt(first);
        rules.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        rules.Insert(0, start);
        return PatternTree.OfGrammar(new Grammar(rules));
    }
}
