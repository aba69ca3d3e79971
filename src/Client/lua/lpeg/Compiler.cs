/*
 * Appends instructions to a flat list whose indexes serve as jump targets. Compile starts a fresh
 * instance; Emit picks the code for each node and hands choices, repetitions, grammars and
 * captures to their own methods, which call back into it for their bodies. A forward jump is added
 * before its destination exists and receives it later through Target, while rule calls wait in the
 * innermost grammar's list until its rules have addresses.
 */
using System.Runtime.CompilerServices;

namespace Client.Lpeg;

/// <summary>
/// Turns a pattern into instructions for <see cref="Matcher"/>: choices and predicates push a
/// backtrack entry, repetitions loop on one, grammars are called rules (a call in tail position a
/// jump). Chains of sequences and of
/// choices are walked without recursion, so a pattern built in a loop compiles however long it is.
/// </summary>
sealed class Compiler
{
    readonly List<Instruction> code = new();
    readonly List<ulong> sets = new();
    readonly List<byte[]> texts = new();
    /// <summary>
    /// A stack, innermost grammar last; when it is empty, a rule call has nothing to resolve
    /// against. Starts maps rule numbers to code addresses, and Calls holds the positions of calls
    /// still to be resolved.
    /// </summary>
    readonly List<(Grammar Grammar, int[] Starts, List<int> Calls)> grammars = new();
    bool hasRuntime;

    public static Program Compile(PatternTree tree)
    {
        var c = new Compiler();
        c.Emit(tree);
        // Jumps out of the pattern's tail target the next free index, so End also gives them an
        // instruction to land on.
        c.Add(new(Op.End));
        return new Program(c.code.ToArray(), c.sets.ToArray(), c.texts.ToArray(), c.hasRuntime);
    }

    int Here => code.Count;

    int Add(Instruction i)
    {
        code.Add(i);
        return code.Count - 1;
    }

    void Target(int at, int target) => code[at] = code[at] with { A = target };

    int SetNumber(ulong[] set)
    {
        sets.AddRange(set);
        // Holds only while each set adds exactly four words: the second set brings the count to 8
        // and gets number 1.
        return sets.Count / 4 - 1;
    }

    int Text(byte[] bytes)
    {
        texts.Add(bytes);
        return texts.Count - 1;
    }

    void Emit(PatternTree t)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        switch (t.Kind)
        {
            case Node.Seq:
                var parts = new Stack<PatternTree>();
                parts.Push(t);
                while (parts.Count > 0)
                {
                    var p = parts.Pop();
                    if (p.Kind != Node.Seq) Emit(p);
                    else
                    {
                        // The second child goes in first so that the first is popped, and emitted,
                        // before it.
                        parts.Push(p.Children[1]);
                        parts.Push(p.Children[0]);
                    }
                }
                break;
            case Node.Choice: EmitChoice(t); break;
            case Node.True: break;
            case Node.False: Add(new(Op.Fail)); break;
            case Node.Any: Add(new(Op.Any, t.N)); break;
            case Node.Literal: Add(t.Bytes!.Length == 1 ? new(Op.Char, t.Bytes[0]) : new(Op.Literal, Text(t.Bytes))); break;
            case Node.Set: Add(new(Op.Set, SetNumber(t.Set!))); break;
            case Node.Rep: EmitRep(t.Children[0], t.N); break;
            case Node.And:
                {
                    int choice = Add(new(Op.Choice));
                    Emit(t.Children[0]);
                    int back = Add(new(Op.BackCommit));
                    Target(choice, Here);
                    Add(new(Op.Fail));
                    Target(back, Here);
                    break;
                }
            case Node.Not:
                {
                    int choice = Add(new(Op.Choice));
                    Emit(t.Children[0]);
                    // A single failure would only resume at this predicate's own entry and count
                    // as success, so a matching body must fail past that entry too.
                    Add(new(Op.FailTwice));
                    Target(choice, Here);
                    break;
                }
            case Node.Behind:
                Add(new(Op.Behind, t.N));
                Emit(t.Children[0]);
                break;
            case Node.Call:
                if (grammars.Count == 0) throw new LpegException("rule '" + Grammar.Display(t.Rule!) + "' used outside a grammar");
                var (grammar, _, calls) = grammars[^1];
                // The operand is a rule number for now; EmitGrammar swaps in the address, since
                // the called rule may not be emitted yet.
                calls.Add(Add(new(Op.Call, grammar.Find(t.Rule!))));
                break;
            case Node.Grammar: EmitGrammar(t.Rules!); break;
            case Node.Capture: EmitCapture(t); break;
        }
    }

    void EmitChoice(PatternTree t)
    {
        var alternatives = new List<PatternTree>();
        var todo = new Stack<PatternTree>();
        todo.Push(t);
        while (todo.Count > 0)
        {
            var p = todo.Pop();
            if (p.Kind != Node.Choice) alternatives.Add(p);
            else
            {
                todo.Push(p.Children[1]);
                todo.Push(p.Children[0]);
            }
        }
        var commits = new List<int>();
        for (int i = 0; i < alternatives.Count - 1; i++)
        {
            // With three one-instruction alternatives: 0 Choice to 3, 1 a, 2 Commit to 7, 3 Choice
            // to 6, 4 b, 5 Commit to 7, 6 c. The last needs no entry, as its failure is the whole
            // choice's.
            int choice = Add(new(Op.Choice));
            Emit(alternatives[i]);
            commits.Add(Add(new(Op.Commit)));
            Target(choice, Here);
        }
        Emit(alternatives[^1]);
        foreach (int c in commits) Target(c, Here);
    }

    void EmitRep(PatternTree p, int n)
    {
        if (n < 0)
        {
            // At most -n copies share one entry: -3 gives p, PartialCommit, p, PartialCommit, p,
            // Commit, and a failing copy keeps what earlier ones matched. Here is read before Add,
            // so Here + 1 is the instruction after the commit.
            int choice = Add(new(Op.Choice));
            for (int i = 1; i < -n; i++)
            {
                Emit(p);
                Add(new(Op.PartialCommit, Here + 1));
            }
            Emit(p);
            Add(new(Op.Commit, Here + 1));
            Target(choice, Here);
            return;
        }
        for (int i = 0; i < n; i++) Emit(p);
        if (p.Kind == Node.Set)
        {
            Add(new(Op.Span, SetNumber(p.Set!)));
            return;
        }
        int loop = Add(new(Op.Choice));
        int body = Here;
        Emit(p);
        // Goes back to the body, not to the Choice, whose entry is still in place; repeating the
        // Choice would push another entry each round.
        Add(new(Op.PartialCommit, body));
        Target(loop, Here);
    }

    void EmitGrammar(Grammar g)
    {
        var starts = new int[g.Rules.Length];
        var calls = new List<int>();
        grammars.Add((g, starts, calls));
        // Operand 0 is the initial rule's number. That rule returns to the Jump below, which skips
        // the rule bodies.
        calls.Add(Add(new(Op.Call, 0)));
        int jump = Add(new(Op.Jump));
        for (int r = 0; r < g.Rules.Length; r++)
        {
            starts[r] = Here;
            Emit(g.Rules[r]);
            Add(new(Op.Return));
        }
        Target(jump, Here);
        foreach (int c in calls)
        {
            // a call whose rule returns straight on is a jump: the rule's own return goes back for both,
            // so a rule that ends by calling itself loops in constant stack
            var op = code[c + 1].Op == Op.Return ? Op.Jump : Op.Call;
            // The old operand, a rule number, indexes starts before it is overwritten, so a
            // position must be listed only once.
            code[c] = code[c] with { Op = op, A = starts[code[c].A] };
        }
        grammars.RemoveAt(grammars.Count - 1);
    }

    void EmitCapture(PatternTree t)
    {
        if (t.Children.Length == 0)
        {
            Add(new(Op.Full, 0, t.Capture, t.Key, t.N));
            return;
        }
        // For a String capture the key is the number of its stored text.
        long key = t.Capture == CaptureKind.String ? Text(t.Bytes!) : t.Key;
        Add(new(Op.Open, 0, t.Capture, key, t.N));
        Emit(t.Children[0]);
        if (t.Capture == CaptureKind.MatchTime)
        {
            hasRuntime = true;
            Add(new(Op.CloseRuntime, 0, t.Capture, key));
        }
        else Add(new(Op.Close));
    }
}
