/*
 * Turns a script's arguments into pattern trees and runs finished patterns over subjects. An entry
 * that builds a pattern reads its operands with Patterns.Get, lets PatternTree combine them, and
 * hands the tree to Patterns.Push along with a ValueTable. The tree holds only keys for the group
 * names, functions, tables and constants a script passes in; Match puts the table with the values
 * on the stack for the Matcher to read. Bad arguments are thrown as exceptions, which the Entry
 * wrapper turns into a false result and a message.
 */
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Client.Lpeg;

/// <summary>The module's functions and the pattern operators, each making a new pattern from its arguments.</summary>
static partial class LpegModule
{
    /// <summary>
    /// Bounds the index given to Carg and the n of patt / n. Both are compared as long first, so
    /// the cast to int cannot lose digits.
    /// </summary>
    const int MaxArgument = 1 << 16;

    static int P(LuaState s)
    {
        if (Patterns.IsPattern(s, 1))
        {
            s.SetTop(1);
            return 1;
        }
        var values = new ValueTable(s);
        return Patterns.Push(s, Patterns.Get(s, 1, values, "P", 1), values);
    }

    static int R(LuaState s)
    {
        var set = Sets.Empty();
        for (int i = 1; i <= s.GetTop(); i++)
        {
            var range = s.Type(i) == LuaType.String ? s.ToBuffer(i, false) : null;
            if (range == null || range.Length != 2) throw Patterns.BadArgument(s, i, "R", i, "range of two characters");
            set = Sets.Union(set, Sets.Range(range[0], range[1]));
        }
        return Patterns.Push(s, PatternTree.OfSet(set), new ValueTable(s));
    }

    static int S(LuaState s)
    {
        if (s.Type(1) is not (LuaType.String or LuaType.Number)) throw Patterns.BadArgument(s, 1, "S", 1, "string");
        return Patterns.Push(s, PatternTree.OfSet(Sets.Of(s.ToBuffer(1, false))), new ValueTable(s));
    }

    static int V(LuaState s)
    {
        if (s.IsNoneOrNil(1)) throw Patterns.BadArgument(s, 1, "V", 1, "non-nil value");
        return Patterns.Push(s, PatternTree.Call(Patterns.RuleKey(s, 1, "V")), new ValueTable(s));
    }

    static int B(LuaState s)
    {
        var values = new ValueTable(s);
        return Patterns.Push(s, PatternTree.Behind(Patterns.Get(s, 1, values, "B", 1)), values);
    }

    static int Capture(LuaState s, CaptureKind kind, string name)
    {
        var values = new ValueTable(s);
        return Patterns.Push(s, PatternTree.Of(kind, Patterns.Get(s, 1, values, name, 1)), values);
    }

    static int Cg(LuaState s)
    {
        // Decided before Patterns.Get, which may leave values on the stack: with one argument
        // given, index 2 could then hold one of them.
        bool named = !s.IsNoneOrNil(2);
        var values = new ValueTable(s);
        var p = Patterns.Get(s, 1, values, "Cg", 1);
        // Key 0 marks a group without a name; the matcher tests for it to choose between giving
        // the values in place and holding them back.
        long name = 0;
        if (named)
        {
            // A named group inside a table capture is stored with RawSet under its name, and Lua
            // raises an error on a NaN key.
            if (s.Type(2) == LuaType.Number && double.IsNaN(s.ToNumber(2))) throw Patterns.BadArgument(s, 2, "Cg", 2, "name that is not NaN");
            name = values.Add(2);
        }
        return Patterns.Push(s, PatternTree.Of(CaptureKind.Group, p, name), values);
    }

    static int Cc(LuaState s)
    {
        var values = new ValueTable(s);
        int n = s.GetTop();
        // The constants take consecutive keys, so the tree needs just the first and the count: a
        // first key of 5 and n of 3 mean keys 5, 6 and 7.
        long first = n > 0 ? values.Add(1, n) : 0;
        return Patterns.Push(s, PatternTree.Of(CaptureKind.Const, null, first, n), values);
    }

    static int Cp(LuaState s) => Patterns.Push(s, PatternTree.Of(CaptureKind.Position, null), new ValueTable(s));

    static int Cb(LuaState s)
    {
        if (s.IsNoneOrNil(1)) throw Patterns.BadArgument(s, 1, "Cb", 1, "group name");
        var values = new ValueTable(s);
        // Whether such a group exists is not checked here; FindGroup looks for it when the
        // captures become values, and a missing one is an error then.
        return Patterns.Push(s, PatternTree.Of(CaptureKind.Backref, null, values.Add(1)), values);
    }

    static int Carg(LuaState s)
    {
        long n = Patterns.Integer(s, 1, "Carg", 1);
        if (n < 1 || n > MaxArgument) throw new LpegException("bad argument #1 to 'Carg' (invalid argument index)");
        return Patterns.Push(s, PatternTree.Of(CaptureKind.Arg, null, 0, (int)n), new ValueTable(s));
    }

    static int WithFunction(LuaState s, CaptureKind kind, string name)
    {
        if (s.Type(2) != LuaType.Function) throw Patterns.BadArgument(s, 2, name, 2, "function");
        var values = new ValueTable(s);
        var p = Patterns.Get(s, 1, values, name, 1);
        return Patterns.Push(s, PatternTree.Of(kind, p, values.Add(2)), values);
    }

    /// <summary>
    /// The tests are all ASCII ones, so bytes from 128 up belong to none of these classes.
    /// </summary>
    static readonly (string Name, Func<int, bool> Member)[] classes =
    [
        ("alnum", b => char.IsAsciiLetterOrDigit((char)b)), ("alpha", b => char.IsAsciiLetter((char)b)),
        ("cntrl", b => b < 32 || b == 127), ("digit", b => char.IsAsciiDigit((char)b)), ("graph", b => b > 32 && b < 127),
        ("lower", b => char.IsAsciiLetterLower((char)b)), ("print", b => b >= 32 && b < 127),
        ("punct", b => b > 32 && b < 127 && !char.IsAsciiLetterOrDigit((char)b)), ("space", b => b == 32 || (b >= 9 && b <= 13)),
        ("upper", b => char.IsAsciiLetterUpper((char)b)), ("xdigit", b => char.IsAsciiHexDigit((char)b)),
    ];

    /// <summary>locale([table]): the character classes of the C locale as set patterns, in the table given or a new one.</summary>
    static int Locale(LuaState s)
    {
        // The table must stand at index 1, where RawSet writes; an argument of another type is
        // dropped.
        if (s.Type(1) != LuaType.Table)
        {
            s.SetTop(0);
            s.NewTable();
        }
        else s.SetTop(1);
        foreach (var (name, member) in classes)
        {
            s.PushString(name);
            Patterns.Push(s, PatternTree.OfSet(Sets.Where(member)), new ValueTable(s));
            s.RawSet(1);
        }
        return 1;
    }

    static int Binary(LuaState s, string op, Func<PatternTree, PatternTree, PatternTree> make)
    {
        // Both operands share one ValueTable, because the joined tree is pushed with a single
        // table and keys from either side must be found in it.
        var values = new ValueTable(s);
        var a = Patterns.Get(s, 1, values, op, 1);
        var b = Patterns.Get(s, 2, values, op, 2);
        return Patterns.Push(s, make(a, b), values);
    }

    static int Unary(LuaState s, string op, Func<PatternTree, PatternTree> make)
    {
        var values = new ValueTable(s);
        return Patterns.Push(s, make(Patterns.Get(s, 1, values, op, 1)), values);
    }

    static int Add(LuaState s) => Binary(s, "+", PatternTree.Choice);
    static int Mul(LuaState s) => Binary(s, "*", PatternTree.Seq);
    static int Sub(LuaState s) => Binary(s, "-", PatternTree.Difference);
    static int Unm(LuaState s) => Unary(s, "-", PatternTree.Not);
    static int Len(LuaState s) => Unary(s, "#", PatternTree.And);

    static int Pow(LuaState s)
    {
        long n = Patterns.Integer(s, 2, "^", 2);
        if (Math.Abs(n) > PatternTree.MaxSize) throw new LpegException("pattern too large (repeated " + n + " times)");
        var values = new ValueTable(s);
        var p = Patterns.Get(s, 1, values, "^", 1);
        return Patterns.Push(s, PatternTree.Rep(p, (int)n), values);
    }

    static int Div(LuaState s)
    {
        // Makes a missing second operand nil, so the switch below reports it instead of seeing a
        // value that Patterns.Get may have left at index 2.
        s.SetTop(2);
        var values = new ValueTable(s);
        var p = Patterns.Get(s, 1, values, "/", 1);
        // The type is taken as it stands: the string "3" is a format, not a capture number. A
        // string's bytes go into the tree, while tables and functions are kept by key.
        var tree = s.Type(2) switch
        {
            LuaType.Number => PatternTree.Of(CaptureKind.Number, p, 0, CaptureIndex(s)),
            LuaType.String => PatternTree.Of(CaptureKind.String, p, text: s.ToBuffer(2, false)),
            LuaType.Table => PatternTree.Of(CaptureKind.Query, p, values.Add(2)),
            LuaType.Function => PatternTree.Of(CaptureKind.Function, p, values.Add(2)),
            _ => throw new LpegException("unexpected " + s.TypeName(s.Type(2)) + " as 2nd operand to LPeg '/'"),
        };
        return Patterns.Push(s, tree, values);
    }

    static int CaptureIndex(LuaState s)
    {
        long n = Patterns.Integer(s, 2, "/", 2);
        if (n < 0 || n > MaxArgument) throw new LpegException("bad argument #2 to '/' (invalid capture index)");
        return (int)n;
    }

    /// <summary>(stack limit, pattern, subject [, init [, extra...]]) → the captures, the position after the match, or nil.</summary>
    static int Match(LuaState s)
    {
        int arguments = s.GetTop();
        int maxStack = (int)Math.Clamp(s.ToInteger(1), 1, int.MaxValue);
        if (s.Type(3) is not (LuaType.String or LuaType.Number)) throw Patterns.BadArgument(s, 3, "match", 2, "string");
        var subject = s.ToBuffer(3, false) ?? [];
        long init = s.IsNoneOrNil(4) ? 1 : Patterns.Integer(s, 4, "match", 3);
        // the arguments are read before the pattern's value tables go on the stack above them
        var values = new ValueTable(s);
        var tree = Patterns.Get(s, 2, values, "match", 1);
        int len = subject.Length;
        // Turns the 1-based init into a byte offset. For a subject of 5 bytes, 1 gives 0, 10 gives
        // 5, -2 gives 3, -9 gives 0, and 0 gives 5, the end.
        int start = (int)(init > 0 ? Math.Min(init - 1, len) : Math.Max(len + init, 0));
        values.Push();
        // GetTop is the index of the value table just pushed. Extras start at 5, after limit,
        // pattern, subject and init; without init the count would be negative, hence the Max.
        var matcher = new Matcher(s, tree.Compiled, subject, maxStack, 3, s.GetTop(), 5, Math.Max(arguments - 4, 0));
        int n = matcher.Match(start);
        // Zero means failure alone, as a match without values returns its end position.
        if (n > 0) return n;
        s.PushNil();
        return 1;
    }
}
