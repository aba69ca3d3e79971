using KeraLua;
using LuaState = KeraLua.Lua;

namespace Client.Lpeg;

/// <summary>
/// Runs a <see cref="Program"/> over a subject's bytes: a backtracking machine whose stack of choices
/// and rule calls is capped (the script's maximum, 400 unless set), and whose backtracks are capped
/// in proportion to the subject, so a hostile pattern ends in an error instead of a hang. Captures
/// are recorded as open and close marks and turned into Lua values after the match
/// (<c>Matcher.Captures.cs</c>); match-time captures run their function as they close.
/// </summary>
sealed partial class Matcher
{
    /// <summary>Backtracks allowed before a match is given up, plus this many per subject byte.</summary>
    const long BaseBacktracks = 10_000_000, BacktracksPerByte = 10_000;

    record struct Frame(int Pc, int Pos, int Captures);

    record struct Mark(CaptureKind Kind, bool IsClose, int Pos, long Key = 0, int N = 0);

    readonly LuaState state;
    readonly Program program;
    readonly byte[] subject;
    readonly int maxStack;
    readonly int subjectIndex, valuesIndex, extraBase, extraCount;
    int runtimeIndex;
    long runtimeCount;

    Frame[] stack = new Frame[32];
    Mark[] marks = new Mark[32];
    int markCount;

    /// <param name="subjectIndex">Stack index of the subject string.</param>
    /// <param name="valuesIndex">Stack index of the pattern's value table (0: it has none).</param>
    /// <param name="extraBase">Stack index of the first extra argument, of which there are extraCount.</param>
    public Matcher(LuaState state, Program program, byte[] subject, int maxStack, int subjectIndex, int valuesIndex, int extraBase, int extraCount)
    {
        this.state = state;
        this.program = program;
        this.subject = subject;
        this.maxStack = maxStack;
        this.subjectIndex = subjectIndex;
        this.valuesIndex = valuesIndex;
        this.extraBase = extraBase;
        this.extraCount = extraCount;
    }

    /// <summary>Matches from byte offset start; pushes the captures' values (or the position after the match) and returns their count, or 0 with nothing pushed on failure.</summary>
    public int Match(int start)
    {
        if (program.HasRuntime)
        {
            state.NewTable();
            runtimeIndex = state.GetTop();
        }
        int end = Run(start);
        if (end < 0) return 0;
        int n = 0;
        for (int i = 0; i < markCount;) n += Push(ref i);
        if (n > 0) return n;
        state.PushInteger(end + 1);
        return 1;
    }

    int Run(int pos)
    {
        var code = program.Code;
        var sets = program.Sets;
        var s = subject;
        int len = s.Length, pc = 0, sp = 0;
        long backtracks = 0, maxBacktracks = BaseBacktracks + BacktracksPerByte * len;
        while (true)
        {
            var i = code[pc];
            switch (i.Op)
            {
                case Op.Any:
                    if (len - pos < i.A) goto fail;
                    pos += i.A;
                    pc++;
                    continue;
                case Op.Char:
                    if (pos >= len || s[pos] != i.A) goto fail;
                    pos++;
                    pc++;
                    continue;
                case Op.Set:
                    if (pos >= len || !In(sets, i.A, s[pos])) goto fail;
                    pos++;
                    pc++;
                    continue;
                case Op.Literal:
                    var text = program.Texts[i.A];
                    if (!s.AsSpan(pos).StartsWith(text)) goto fail;
                    pos += text.Length;
                    pc++;
                    continue;
                case Op.Span:
                    while (pos < len && In(sets, i.A, s[pos])) pos++;
                    pc++;
                    continue;
                case Op.Behind:
                    if (pos < i.A) goto fail;
                    pos -= i.A;
                    pc++;
                    continue;
                case Op.Choice:
                    Push(ref sp, new Frame(i.A, pos, markCount));
                    pc++;
                    continue;
                case Op.Commit:
                    sp--;
                    pc = i.A;
                    continue;
                case Op.PartialCommit:
                    stack[sp - 1] = stack[sp - 1] with { Pos = pos, Captures = markCount };
                    pc = i.A;
                    continue;
                case Op.BackCommit:
                    sp--;
                    pos = stack[sp].Pos;
                    markCount = stack[sp].Captures;
                    pc = i.A;
                    continue;
                case Op.FailTwice:
                    sp--;
                    goto fail;
                case Op.Fail:
                    goto fail;
                case Op.Call:
                    Push(ref sp, new Frame(pc + 1, -1, 0));
                    pc = i.A;
                    continue;
                case Op.Return:
                    sp--;
                    pc = stack[sp].Pc;
                    continue;
                case Op.Jump:
                    pc = i.A;
                    continue;
                case Op.End:
                    return pos;
                case Op.Open:
                    Record(new Mark(i.Capture, false, pos, i.Key, i.N));
                    pc++;
                    continue;
                case Op.Close:
                    Record(new Mark(default, true, pos));
                    pc++;
                    continue;
                case Op.Full:
                    Record(new Mark(i.Capture, false, pos, i.Key, i.N));
                    Record(new Mark(default, true, pos));
                    pc++;
                    continue;
                case Op.CloseRuntime:
                    pos = CloseRuntime(pos, i.Key);
                    if (pos < 0) goto fail;
                    pc++;
                    continue;
            }
        fail:
            if (++backtracks > maxBacktracks)
                throw new LpegException("match backtracked more than " + maxBacktracks + " times: the pattern does not end in reasonable time on this subject");
            do
            {
                if (sp == 0) return -1;
                sp--;
            } while (stack[sp].Pos < 0);
            pc = stack[sp].Pc;
            pos = stack[sp].Pos;
            markCount = stack[sp].Captures;
        }
    }

    static bool In(ulong[] sets, int set, byte b) => (sets[set * 4 + (b >> 6)] & (1UL << (b & 63))) != 0;

    void Push(ref int sp, Frame frame)
    {
        if (sp == stack.Length)
        {
            if (sp >= maxStack) throw new LpegException("backtrack stack overflow (current limit is " + maxStack + ")");
            Array.Resize(ref stack, (int)Math.Min(stack.Length * 2L, maxStack));
        }
        stack[sp++] = frame;
    }

    void Record(Mark mark)
    {
        if (markCount == marks.Length) Array.Resize(ref marks, marks.Length * 2);
        marks[markCount++] = mark;
    }

    /// <summary>
    /// Closes a match-time capture at pos: calls its function with the subject, the position and the
    /// values inside; returns the position to go on from, or −1 when the function refused the match.
    /// Its captures are replaced by the function's further results.
    /// </summary>
    int CloseRuntime(int pos, long function)
    {
        int open = Unclosed(markCount - 1);
        Record(new Mark(default, true, pos));
        int top = state.GetTop();
        PushValue(function);
        state.PushCopy(subjectIndex);
        state.PushInteger(pos + 1);
        int i = open;
        int n = PushNested(ref i, false);
        Call(n + 2, -1);
        int results = state.GetTop() - top;
        int start = marks[open].Pos;
        markCount = open;
        int next;
        if (results == 0 || state.Type(top + 1) == LuaType.Nil || (state.Type(top + 1) == LuaType.Boolean && !state.ToBoolean(top + 1))) next = -1;
        else if (state.Type(top + 1) == LuaType.Boolean) next = pos;
        else if (state.IsInteger(top + 1))
        {
            long p = state.ToInteger(top + 1);
            if (p <= pos || p > subject.Length + 1) throw new LpegException("invalid position returned by match-time capture");
            next = (int)p - 1;
        }
        else throw new LpegException("invalid return value from match-time capture (a " + state.TypeName(state.Type(top + 1)) + ")");
        if (next >= 0 && results > 1)
        {
            Record(new Mark(CaptureKind.Runtime, false, start, runtimeCount + 1, results - 1));
            Record(new Mark(default, true, next));
            for (int r = results; r > 1; r--) state.RawSetInteger(runtimeIndex, runtimeCount + r - 1);
            runtimeCount += results - 1;
        }
        state.SetTop(top);
        return next;
    }
}
