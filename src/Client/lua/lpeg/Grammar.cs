using System.Runtime.CompilerServices;

namespace Client.Lpeg;

/// <summary>
/// The rules of a grammar, the initial rule first, checked as it is made: every rule called is
/// defined, no loop body may match the empty string, and no rule reaches itself without consuming
/// input (left recursion).
/// </summary>
sealed class Grammar
{
    public readonly string[] Names;
    public readonly PatternTree[] Rules;
    public readonly bool[] Nullable;
    public readonly long Size;
    public readonly bool HasCaptures;
    readonly Dictionary<string, int> index = new();

    public Grammar(IReadOnlyList<(string Name, PatternTree Rule)> rules)
    {
        Names = rules.Select(r => r.Name).ToArray();
        Rules = rules.Select(r => r.Rule).ToArray();
        for (int i = 0; i < Names.Length; i++) index[Names[i]] = i;
        Size = Rules.Sum(r => r.Size + 1) + 2;
        HasCaptures = Rules.Any(r => r.HasCaptures);
        Nullable = new bool[Rules.Length];
        CheckCalls();
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int r = 0; r < Rules.Length; r++)
                if (!Nullable[r] && NullableIn(Rules[r])) changed = Nullable[r] = true;
        }
        CheckLoops();
        var clean = new bool[Rules.Length];
        var onPath = new bool[Rules.Length];
        for (int r = 0; r < Rules.Length; r++) CheckLeft(r, clean, onPath);
    }

    /// <summary>The rule number of a key, or −1.</summary>
    public int Find(string name) => index.TryGetValue(name, out int i) ? i : -1;

    /// <summary>How a rule's key reads in a message.</summary>
    public static string Display(string name) => name[1..];

    void CheckCalls()
    {
        foreach (var node in Nodes())
            if (node.Kind == Node.Call && Find(node.Rule!) < 0)
                throw new LpegException("rule '" + Display(node.Rule!) + "' undefined in given grammar");
    }

    void CheckLoops()
    {
        foreach (var node in Nodes())
            if (node.Kind == Node.Rep && node.N >= 0 && node.OpenCalls && NullableIn(node.Children[0]))
                throw new LpegException("loop body may accept empty string");
    }

    /// <summary>Every node of the rules once, not entering grammars nested in them (those checked themselves).</summary>
    IEnumerable<PatternTree> Nodes()
    {
        var seen = new HashSet<PatternTree>(ReferenceEqualityComparer.Instance);
        var todo = new Stack<PatternTree>(Rules);
        while (todo.Count > 0)
        {
            var node = todo.Pop();
            if (!node.OpenCalls || !seen.Add(node)) continue;
            yield return node;
            foreach (var c in node.Children) todo.Push(c);
        }
    }

    /// <summary>Whether t may match the empty string, calls to this grammar's rules as far as known.</summary>
    public bool NullableIn(PatternTree t)
    {
        if (!t.OpenCalls) return t.Nullable;
        RuntimeHelpers.EnsureSufficientExecutionStack();
        return t.Kind switch
        {
            Node.Call => Nullable[Find(t.Rule!)],
            Node.Seq => NullableIn(t.Children[0]) && NullableIn(t.Children[1]),
            Node.Choice => NullableIn(t.Children[0]) || NullableIn(t.Children[1]),
            Node.Rep => t.N <= 0 || NullableIn(t.Children[0]),
            Node.Capture => NullableIn(t.Children[0]),
            _ => t.Nullable,
        };
    }

    void CheckLeft(int rule, bool[] clean, bool[] onPath)
    {
        if (clean[rule]) return;
        onPath[rule] = true;
        First(Rules[rule], clean, onPath);
        onPath[rule] = false;
        clean[rule] = true;
    }

    /// <summary>Follows the calls t may make before consuming anything.</summary>
    void First(PatternTree t, bool[] clean, bool[] onPath)
    {
        if (!t.OpenCalls) return;
        RuntimeHelpers.EnsureSufficientExecutionStack();
        switch (t.Kind)
        {
            case Node.Call:
                int j = Find(t.Rule!);
                if (onPath[j]) throw new LpegException("rule '" + Display(t.Rule!) + "' may be left recursive");
                CheckLeft(j, clean, onPath);
                break;
            case Node.Seq:
                First(t.Children[0], clean, onPath);
                if (NullableIn(t.Children[0])) First(t.Children[1], clean, onPath);
                break;
            default:
                foreach (var c in t.Children) First(c, clean, onPath);
                break;
        }
    }
}
