/*
 * Turns the flat list of open and close marks that a match recorded into values on the Lua stack.
 * Push picks the handler by the kind of the mark at i; handlers walk the marks inside by calling
 * Push again, so nested captures recurse. A handler moves i past its own close and returns how
 * many values it left on top, and callers use that count to pop, move or store them. Match runs
 * this over the finished marks, while CloseRuntime uses PushNested during the match to gather the
 * arguments of a match-time function.
 */
using System.Runtime.CompilerServices;
using KeraLua;

namespace Client.Lpeg;

/// <summary>The recorded captures turned into Lua values on the stack, each kind as documented.</summary>
sealed partial class Matcher
{
    /// <summary>Pushes the values of the capture opened at marks[i], moves i past its close and returns how many.</summary>
    int Push(ref int i)
    {
        // Nested captures recurse here, and a real stack overflow would end the process; this
        // throws an exception instead, which Entry reports.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        if (!state.CheckStack(8)) throw new LpegException("too many captures");
        var c = marks[i];
        switch (c.Kind)
        {
            case CaptureKind.Position:
                // Nothing lies inside this kind, so its open and close marks stand side by side
                // and both are skipped. The offset then becomes Lua's 1-based position: 0 gives 1.
                i += 2;
                state.PushInteger(c.Pos + 1);
                return 1;
            case CaptureKind.Const:
                i += 2;
                for (int k = 0; k < c.N; k++) PushValue(c.Key + k);
                return c.N;
            case CaptureKind.Runtime:
                i += 2;
                if (!state.CheckStack(c.N)) throw new LpegException("too many captures");
                for (int k = 0; k < c.N; k++) state.RawGetInteger(runtimeIndex, c.Key + k);
                return c.N;
            case CaptureKind.Arg:
                i += 2;
                if (c.N > extraCount) throw new LpegException("reference to absent extra argument #" + c.N);
                state.PushCopy(extraBase + c.N - 1);
                return 1;
            case CaptureKind.Backref:
                {
                    // A separate index walks the group, so its values are pushed again and i only
                    // steps over the reference.
                    int group = FindGroup(i, c.Key);
                    i += 2;
                    return PushNested(ref group, false);
                }
            case CaptureKind.Simple: return PushNested(ref i, true);
            case CaptureKind.Group:
                if (c.Key == 0) return PushNested(ref i, false);
                // A named group gives nothing in place; its values come out through a back
                // reference or as a field of a table capture.
                i = OpenEnd(i);
                return 0;
            case CaptureKind.Subst: return PushSubst(ref i);
            case CaptureKind.Table: return PushTable(ref i);
            case CaptureKind.Fold: return PushFold(ref i);
            case CaptureKind.String: return PushString(ref i);
            case CaptureKind.Number: return PushNumber(ref i);
            case CaptureKind.Query: return PushQuery(ref i);
            case CaptureKind.Function:
                {
                    int top = state.GetTop();
                    PushValue(c.Key);
                    // The arguments are pushed first and -1 keeps all results, so the count is the
                    // growth of the stack over top.
                    Call(PushNested(ref i, false), -1);
                    return state.GetTop() - top;
                }
            default: throw new LpegException("unfinished capture");
        }
    }

    /// <summary>The values of the captures inside the one opened at marks[i] (the whole match first
    /// when asked, or alone when they give none); i moves past its close.</summary>
    int PushNested(ref int i, bool whole)
    {
        int start = marks[i].Pos;
        i++;
        int n = 0;
        while (!marks[i].IsClose) n += Push(ref i);
        int end = marks[i].Pos;
        i++;
        // With no values inside, the matched text stands in, so the result is at least 1 and
        // callers may pop n - 1. The whole text is known only at the close, so it is pushed last
        // and moved under the others: a b w becomes w a b.
        if (whole || n == 0)
        {
            PushSubject(start, end);
            if (whole) state.Insert(-(n + 1));
            n++;
        }
        return n;
    }

    int PushSubst(ref int i)
    {
        var result = new List<byte>();
        // cur is the first subject byte not yet copied. For subject a1b with the 1 captured and
        // replaced by X, the loop adds a and X and sets cur to 2, and the tail adds b.
        int cur = marks[i].Pos;
        i++;
        while (!marks[i].IsClose)
        {
            int from = marks[i].Pos;
            int n = Push(ref i);
            // A capture without values leaves cur alone, so its text is copied unchanged later.
            if (n == 0) continue;
            if (from > cur) result.AddRange(subject.AsSpan(cur, from - cur));
            result.AddRange(ValueBytes(-n, "replacement"));
            state.Pop(n);
            cur = Math.Max(cur, marks[i - 1].Pos);
        }
        int end = marks[i].Pos;
        i++;
        if (end > cur) result.AddRange(subject.AsSpan(cur, end - cur));
        state.PushBuffer(result.ToArray());
        return 1;
    }

    int PushTable(ref int i)
    {
        i++;
        state.NewTable();
        int table = state.GetTop();
        long next = 0;
        while (!marks[i].IsClose)
        {
            var c = marks[i];
            if (c.Kind == CaptureKind.Group && c.Key != 0)
            {
                PushValue(c.Key);
                int n = PushNested(ref i, false);
                // Only a named group directly inside the table becomes a field, and only its first
                // value is kept.
                state.Pop(n - 1);
                state.RawSet(table);
                continue;
            }
            int values = Push(ref i);
            // RawSetInteger pops the top, so the last value goes first: with next at 2, three
            // values fill 5, 4, then 3.
            for (int k = values; k >= 1; k--) state.RawSetInteger(table, next + k);
            next += values;
        }
        i++;
        return 1;
    }

    int PushFold(ref int i)
    {
        long function = marks[i].Key;
        i++;
        int n = marks[i].IsClose ? 0 : Push(ref i);
        if (n == 0) throw new LpegException("no initial value for fold capture");
        // The first value starts the fold, and each later capture replaces it by the function's
        // single result: captures 1, 2, 3 under addition go 1, 3, 6.
        state.Pop(n - 1);
        while (!marks[i].IsClose)
        {
            PushValue(function);
            state.Insert(-2);
            Call(Push(ref i) + 1, 1);
        }
        i++;
        return 1;
    }

    /// <summary>patt / string: %0 the whole match, %1 to %9 the first value of each capture inside, %% a %.</summary>
    int PushString(ref int i)
    {
        // This key indexes the program's texts, not the value table.
        var format = program.Texts[marks[i].Key];
        int start = marks[i].Pos, top = state.GetTop(), count = 0;
        i++;
        while (!marks[i].IsClose)
        {
            int from = marks[i].Pos;
            int n = Push(ref i);
            // Each inner capture is cut or filled to one slot, so capture d sits at top + d when
            // the format is read.
            if (n == 0) PushSubject(from, marks[i - 1].Pos);
            else state.Pop(n - 1);
            count++;
        }
        int end = marks[i].Pos;
        i++;
        var result = new List<byte>();
        for (int k = 0; k < format.Length; k++)
        {
            if (format[k] != '%')
            {
                result.Add(format[k]);
                continue;
            }
            // A % at the end gives -1, which falls to the invalid-use error. %1 means the whole
            // match when there are no captures inside.
            int d = ++k < format.Length ? format[k] : -1;
            if (d == '%') result.Add((byte)'%');
            else if (d < '0' || d > '9') throw new LpegException("invalid use of '%' in replacement string");
            else if (d == '0' || (d == '1' && count == 0)) result.AddRange(subject.AsSpan(start, end - start));
            else if (d - '0' <= count) result.AddRange(ValueBytes(top + d - '0', "capture"));
            else throw new LpegException("invalid capture index %" + (char)d + " in replacement string");
        }
        state.SetTop(top);
        state.PushBuffer(result.ToArray());
        return 1;
    }

    /// <summary>patt / n: the n-th value of patt, none for 0.</summary>
    int PushNumber(ref int i)
    {
        int wanted = marks[i].N, top = state.GetTop();
        int n = PushNested(ref i, false);
        if (wanted == 0)
        {
            state.SetTop(top);
            return 0;
        }
        if (wanted > n) throw new LpegException("no capture value #" + wanted + " (the pattern gives " + n + ")");
        state.Copy(top + wanted, top + 1);
        state.SetTop(top + 1);
        return 1;
    }

    /// <summary>patt / table: the table's value at the first value of patt, none when it has none.</summary>
    int PushQuery(ref int i)
    {
        long table = marks[i].Key;
        int top = state.GetTop();
        PushNested(ref i, false);
        state.SetTop(top + 1);
        PushValue(table);
        // Key, table becomes table, key; RawGet then swaps the key for its value, without
        // metamethods, and Remove takes the table out.
        state.Insert(-2);
        state.RawGet(-2);
        state.Remove(-2);
        if (!state.IsNil(-1)) return 1;
        state.Pop(1);
        return 0;
    }

    /// <summary>The last complete named group before marks[i] whose name equals the key's, not inside another complete capture.</summary>
    int FindGroup(int i, long name)
    {
        for (int j = i - 1; j >= 0; j--)
        {
            if (!marks[j].IsClose) continue; // an enclosing capture: look further out
            int open = OpenOf(j);
            var c = marks[open];
            if (c.Kind == CaptureKind.Group && c.Key != 0 && SameValue(c.Key, name)) return open;
            // Jumps over the whole capture, so groups inside it are not seen.
            j = open;
        }
        PushValue(name);
        string shown = state.Type(-1) is LuaType.String or LuaType.Number ? Client.LuaText.Get(state, -1) : state.TypeName(state.Type(-1));
        state.Pop(1);
        throw new LpegException("back reference '" + shown + "' not found");
    }

    /// <summary>The open mark whose close is marks[close].</summary>
    int OpenOf(int close)
    {
        int depth = 0;
        for (int k = close; k >= 0; k--)
        {
            if (marks[k].IsClose) depth++;
            else if (--depth == 0) return k;
        }
        throw new LpegException("unbalanced captures");
    }

    /// <summary>The innermost open mark not closed yet, looking back from marks[from].</summary>
    int Unclosed(int from)
    {
        // Unlike OpenOf, this need not start at a close: an open mark met at depth 0 has no close
        // yet. For open, open, close from index 2 it gives 0.
        int depth = 0;
        for (int k = from; k >= 0; k--)
        {
            if (marks[k].IsClose) depth++;
            else if (depth == 0) return k;
            else depth--;
        }
        throw new LpegException("unbalanced captures");
    }

    /// <summary>The index past the close of the capture opened at marks[i].</summary>
    int OpenEnd(int i)
    {
        // There is no bound on i: the capture's close must already be recorded.
        for (int depth = 0; ; i++)
        {
            if (marks[i].IsClose) depth--;
            else depth++;
            if (depth == 0) return i + 1;
        }
    }

    bool SameValue(long a, long b)
    {
        // Cg and Cb each store their own name, so equal names can have different keys and are
        // compared by value.
        if (a == b) return true;
        PushValue(a);
        PushValue(b);
        bool same = state.RawEqual(-1, -2);
        state.Pop(2);
        return same;
    }

    void PushValue(long key) => state.RawGetInteger(valuesIndex, key);

    void PushSubject(int start, int end) => state.PushBuffer(subject.AsSpan(start, Math.Max(end - start, 0)).ToArray());

    /// <summary>The bytes of a string or number on the stack, the only values that go into text.</summary>
    byte[] ValueBytes(int index, string what)
    {
        var type = state.Type(index);
        if (type != LuaType.String && type != LuaType.Number)
            throw new LpegException("invalid " + what + " value (a " + state.TypeName(type) + ")");
        return state.ToBuffer(index, false) ?? [];
    }

    /// <summary>Calls a script function; its error leaves the match as it is.</summary>
    void Call(int arguments, int results)
    {
        // A failed PCall leaves the error on top; Ref takes it into the registry, where it
        // outlives the clearing of the stack, and Entry hands it to the script and frees it.
        if (state.PCall(arguments, results, 0) != LuaStatus.OK) throw new ScriptError(state.Ref(LuaRegistry.Index));
    }
}
