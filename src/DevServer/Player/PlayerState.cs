namespace DevServer.Player;

/// <summary>
/// A player as stored: gold, how many stages of the table are cleared, each hero's level, the team in
/// slot order, the bag's items and their counts, and the time (Unix seconds) its idle earnings count
/// from (null for a player kept from before idle earnings were).
/// </summary>
public sealed record PlayerState(long Id, string Account, long Gold, int Cleared, IReadOnlyList<(long Hero, long Level)> Heroes, IReadOnlyList<long> Team,
    IReadOnlyList<(long Item, long Count)> Bag, long? IdleSince)
{
    public long Level(long hero) => Heroes.FirstOrDefault(h => h.Hero == hero).Level;

    public long Items(long item) => Bag.FirstOrDefault(i => i.Item == item).Count;
}

/// <summary>What a new player starts with: gold, heroes at level 1 (the first of them the team) and the bag.</summary>
public sealed record NewPlayer(long Gold, IReadOnlyList<long> Heroes, int TeamSize, IReadOnlyList<(long Item, long Count)> Bag);
