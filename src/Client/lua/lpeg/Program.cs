namespace Client.Lpeg;

enum Op : byte
{
    Any, Char, Set, Literal, Span, Behind,
    Choice, Commit, PartialCommit, BackCommit, FailTwice, Fail, Call, Return, Jump, End,
    Open, Close, Full, CloseRuntime,
}

/// <summary>One instruction: A is a byte, a count, a jump target or a set or text number; a capture's kind, value id and count.</summary>
record struct Instruction(Op Op, int A = 0, CaptureKind Capture = default, long Key = 0, int N = 0);

/// <summary>A compiled pattern: the instructions the matcher runs, the byte sets and texts they name.</summary>
sealed class Program(Instruction[] code, ulong[] sets, byte[][] texts, bool hasRuntime)
{
    public readonly Instruction[] Code = code;
    /// <summary>Four words per set.</summary>
    public readonly ulong[] Sets = sets;
    public readonly byte[][] Texts = texts;
    /// <summary>Runs match-time captures, which need a table for the values they produce.</summary>
    public readonly bool HasRuntime = hasRuntime;
}
