namespace DevServer.Player;

/// <summary>
/// A player as stored: gold, how many stages of the table are cleared, each hero's level, the team in
/// slot order, the bag's items and their counts, and its idle earnings' count (null for a player kept
/// from before idle earnings were).
/// </summary>
public sealed record PlayerState(long Id, string Account, long Gold, int Cleared, IReadOnlyList<(long Hero, long Level)> Heroes, IReadOnlyList<long> Team,
    IReadOnlyList<(long Item, long Count)> Bag, IdleCount? Idle)
{
    public long Level(long hero) => Heroes.FirstOrDefault(h => h.Hero == hero).Level;

    public long Items(long item) => Bag.FirstOrDefault(i => i.Item == item).Count;
}

/// <summary>What a new player starts with: gold, heroes at level 1 (the first of them the team) and the bag.</summary>
public sealed record NewPlayer(long Gold, IReadOnlyList<long> Heroes, int TeamSize, IReadOnlyList<(long Item, long Count)> Bag);

/// <summary>
/// A player's idle earnings since the last claim (Unix seconds): the gold earned up to the last change
/// of the team's rate (<paramref name="Banked"/>, at <paramref name="Settled"/>), and the rate's earnings
/// from then on are counted when asked.
/// </summary>
public sealed record IdleCount(long Since, long Settled, long Banked)
{
    /// <summary>Nothing earned yet, counting from <paramref name="now"/>.</summary>
    public static IdleCount From(long now) => new(now, now, 0);
}
