using System.Text.Json.Nodes;

namespace DevServer.Player;

// The idle earnings: the team on the idle field earns the idle table's gold a minute for each hero at
// its level, from the last claim on, whether the game runs or not. A claim pays what the server
// counts on its own clock, at most MaxIdleSeconds of it, and starts the count again.
public sealed partial class PlayerApi
{
    /// <summary>The most time since the last claim that a claim pays for: 8 hours.</summary>
    public const long MaxIdleSeconds = 8 * 3600;

    /// <summary>Gold a minute the player's team earns at its heroes' levels.</summary>
    long IdleRate(PlayerState state) => state.Team.Sum(hero => tables.IdleGold.GetValueOrDefault(state.Level(hero)));

    /// <summary>The seconds a claim at <paramref name="now"/> pays for; none for a player whose count never started.</summary>
    static long IdleSeconds(PlayerState state, long now) => state.IdleSince is long since ? Math.Clamp(now - since, 0, MaxIdleSeconds) : 0;

    static long Earned(long rate, long seconds) => rate * seconds / 60;

    /// <summary>The idle earnings as the player's state answers them: the rate, the seconds counted so far, their gold, and the cap.</summary>
    JsonObject Idle(PlayerState state)
    {
        long rate = IdleRate(state), seconds = IdleSeconds(state, Now);
        return new JsonObject { ["rate"] = rate, ["seconds"] = seconds, ["gold"] = Earned(rate, seconds), ["cap"] = MaxIdleSeconds };
    }

    /// <summary>The player, its idle earnings counting from now when it is kept from before they were.</summary>
    PlayerState CountingIdle(PlayerState state) => state.IdleSince != null ? state : store.InTransaction(() =>
    {
        store.SetIdleSince(state.Id, Now);
        return store.Get(state.Id)!;
    });

    JsonObject Claim(long player)
    {
        var state = store.Get(player)!;
        long now = Now;
        long gold = Earned(IdleRate(state), IdleSeconds(state, now));
        store.AddGold(player, gold);
        // the next claim counts from now; after a clock set back, from the last claim still
        store.SetIdleSince(player, Math.Max(now, state.IdleSince ?? now));
        var answer = Ok(store.Get(player)!);
        answer["reward"] = new JsonObject { ["gold"] = gold };
        return answer;
    }
}
