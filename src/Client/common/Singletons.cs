namespace Client;

/// <summary>
/// How <see cref="ClientState.Reset"/> forgets every singleton and the other statics of generic types,
/// which a walk over the assembly cannot reach: each such type adds its clear once.
/// </summary>
internal static class Singletons
{
    static readonly List<Action> clears = new();

    public static void Add(Action clear)
    {
        lock (clears) clears.Add(clear);
    }

    public static void ClearAll()
    {
        Action[] all;
        lock (clears) all = clears.ToArray();
        foreach (var clear in all) clear();
    }
}
