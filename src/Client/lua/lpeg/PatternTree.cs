namespace Client.Lpeg;

/// <summary>The kinds of pattern node.</summary>
enum Node : byte
{
    True, False, Any, Literal, Set, Seq, Choice, Rep, And, Not, Behind, Call, Grammar, Capture,
}

/// <summary>The kinds of capture, as pattern nodes, instructions and recorded captures carry them.</summary>
enum CaptureKind : byte
{
    Simple, Position, Const, Arg, Backref, Group, Subst, Table, Fold, String, Number, Query, Function, MatchTime, Runtime,
}

/// <summary>
/// An immutable pattern: a node and its children, with the facts about it worked out once as it is
/// built (size in instructions, whether it may match the empty string, its fixed length). Lua values a
/// node refers to (constants, functions, tables, group names) live in the pattern's value table under
/// the ids in <see cref="Key"/>; the tree holds only the ids.
/// </summary>
sealed class PatternTree
{
    /// <summary>The most instructions a pattern may compile to.</summary>
    public const long MaxSize = 1 << 20;

    public readonly Node Kind;
    public readonly PatternTree[] Children;
    /// <summary>Any: the byte count; Rep: n (at least n when n ≥ 0, at most −n when negative); Behind: its length;
    /// Arg: the argument number; Number: the value index; Const and Runtime: the value count.</summary>
    public readonly int N;
    public readonly CaptureKind Capture;
    /// <summary>The first value id of a capture, 0 when it has none (an anonymous group).</summary>
    public readonly long Key;
    public readonly byte[]? Bytes;   // Literal; String capture: the replacement text
    public readonly ulong[]? Set;    // Set: 256 bits
    public readonly string? Rule;    // Call: the rule's key
    public readonly Grammar? Rules;  // Grammar

    public readonly long Size;
    /// <summary>May match without consuming input; a call to a rule of an enclosing grammar counts as no.</summary>
    public readonly bool Nullable;
    /// <summary>The length of every string it matches, or −1 when that varies or is unknown.</summary>
    public readonly int FixedLength;
    public readonly bool HasCaptures;
    /// <summary>Calls a rule of an enclosing grammar somewhere below.</summary>
    public readonly bool OpenCalls;

    PatternTree(Node kind, PatternTree[] children, int n = 0, CaptureKind capture = default, long key = 0,
        byte[]? bytes = null, ulong[]? set = null, string? rule = null, Grammar? rules = null)
    {
        Kind = kind; Children = children; N = n; Capture = capture; Key = key; Bytes = bytes; Set = set; Rule = rule; Rules = rules;
        long size = 1;
        foreach (var c in children) size += c.Size;
        if (kind == Node.Rep) size = children[0].Size * Math.Max(Math.Abs((long)n), 1) + 2;
        if (rules != null) size = rules.Size;
        if (size > MaxSize) throw new LpegException("pattern too large (more than " + MaxSize + " instructions)");
        Size = size;
        Nullable = kind switch
        {
            Node.True or Node.And or Node.Not or Node.Behind => true,
            Node.Literal => bytes!.Length == 0,
            Node.Seq => children[0].Nullable && children[1].Nullable,
            Node.Choice => children[0].Nullable || children[1].Nullable,
            Node.Rep => n <= 0 || children[0].Nullable,
            Node.Capture => children.Length == 0 || children[0].Nullable,
            Node.Grammar => rules!.Nullable[0],
            _ => false,
        };
        FixedLength = kind switch
        {
            Node.True or Node.False or Node.And or Node.Not or Node.Behind => 0,
            Node.Any => n,
            Node.Literal => bytes!.Length,
            Node.Set => 1,
            Node.Seq => children[0].FixedLength < 0 || children[1].FixedLength < 0 ? -1 : children[0].FixedLength + children[1].FixedLength,
            Node.Choice => children[0].FixedLength == children[1].FixedLength ? children[0].FixedLength : -1,
            Node.Capture => children.Length == 0 ? 0 : children[0].FixedLength,
            _ => -1,
        };
        OpenCalls = kind == Node.Call || children.Any(c => c.OpenCalls);
        HasCaptures = kind == Node.Capture || children.Any(c => c.HasCaptures) || (rules?.HasCaptures ?? false);
    }

    /// <summary>The compiled form, made at the first match and kept.</summary>
    public Program Compiled => compiled ??= Compiler.Compile(this);
    Program? compiled;

    static readonly PatternTree[] None = [];
    public static readonly PatternTree True = new(Node.True, None), False = new(Node.False, None);

    public static PatternTree Any(int n) => n == 0 ? True : new(Node.Any, None, n);
    public static PatternTree Literal(byte[] bytes) => bytes.Length == 0 ? True : new(Node.Literal, None, bytes: bytes);
    public static PatternTree OfSet(ulong[] set) => new(Node.Set, None, set: set);
    public static PatternTree Call(string rule) => new(Node.Call, None, rule: rule);
    public static PatternTree OfGrammar(Grammar g) => new(Node.Grammar, None, rules: g);

    public static PatternTree Seq(PatternTree a, PatternTree b) =>
        a.Kind == Node.True ? b : b.Kind == Node.True ? a : a.Kind == Node.False ? a : new(Node.Seq, [a, b]);

    public static PatternTree Choice(PatternTree a, PatternTree b)
    {
        if (a.Kind == Node.Set && b.Kind == Node.Set) return OfSet(Sets.Union(a.Set!, b.Set!));
        if (a.Kind == Node.False) return b;
        if (b.Kind == Node.False || a.Kind == Node.True) return a;
        return new(Node.Choice, [a, b]);
    }

    /// <summary>p − q: q must not match here, then p.</summary>
    public static PatternTree Difference(PatternTree p, PatternTree q)
    {
        if (p.Kind == Node.Set && q.Kind == Node.Set) return OfSet(Sets.Minus(p.Set!, q.Set!));
        return Seq(Not(q), p);
    }

    public static PatternTree Rep(PatternTree p, int n)
    {
        if (n >= 0 && p.Nullable) throw new LpegException("loop body may accept empty string");
        return new(Node.Rep, [p], n);
    }

    public static PatternTree And(PatternTree p) => new(Node.And, [p]);
    public static PatternTree Not(PatternTree p) => new(Node.Not, [p]);

    public static PatternTree Behind(PatternTree p)
    {
        if (p.FixedLength < 0) throw new LpegException("pattern may not have fixed length");
        return new(Node.Behind, [p], p.FixedLength);
    }

    /// <summary>A capture over p (or over nothing, for the kinds that take no pattern).</summary>
    public static PatternTree Of(CaptureKind kind, PatternTree? p, long key = 0, int n = 0, byte[]? text = null) =>
        new(Node.Capture, p == null ? None : [p], n, kind, key, text);
}
