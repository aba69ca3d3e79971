namespace DevServer.Player;

/// <summary>A player as stored: gold, how many stages of the table are cleared, each hero's level, the team in slot order.</summary>
public sealed record PlayerState(long Id, string Account, long Gold, int Cleared, IReadOnlyList<(long Hero, long Level)> Heroes, IReadOnlyList<long> Team)
{
    public long Level(long hero) => Heroes.FirstOrDefault(h => h.Hero == hero).Level;
}
