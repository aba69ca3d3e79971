namespace Client;

/// <summary>How <see cref="ClientState.Reset"/> forgets every singleton: each singleton type adds its clear once.</summary>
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
