using System.Text.Json.Nodes;

namespace DevServer.Player;

// The idle earnings: the team on the idle field earns the idle table's gold a minute for each hero at
// its level, from the last claim on, whether the game runs or not. A change of the team's rate (the
// team set, a hero levelled) first banks what the old rate earned. A claim pays what the server
// counts on its own clock, at most MaxIdleSeconds since the last claim, and starts the count again.
public sealed partial class PlayerApi
{
    /// <summary>The most time since the last claim that a claim pays for: 8 hours.</summary>
    public const long MaxIdleSeconds = 8 * 3600;

    /// <summary>Gold a minute the player's team earns at its heroes' levels.</summary>
    long IdleRate(PlayerState state) => state.Team.Sum(hero => tables.IdleGold.GetValueOrDefault(state.Level(hero)));

    /// <summary>The seconds since the last claim a claim at <paramref name="now"/> pays for; none for a player whose count never started.</summary>
    static long IdleSeconds(PlayerState state, long now) => state.Idle is { } idle ? Math.Clamp(now - idle.Since, 0, MaxIdleSeconds) : 0;

    /// <summary>The gold a claim at <paramref name="now"/> pays: what was banked, and the rate's since, within the cap.</summary>
    long IdleGold(PlayerState state, long now)
    {
        if (state.Idle is not { } idle) return 0;
        long left = Math.Max(0, MaxIdleSeconds - (idle.Settled - idle.Since));
        return idle.Banked + IdleRate(state) * Math.Clamp(now - idle.Settled, 0, left) / 60;
    }

    /// <summary>The idle earnings as the player's state answers them: the rate, the seconds counted so far, their gold, and the cap.</summary>
    JsonObject Idle(PlayerState state)
    {
        var idle = IdleNow(state);
        return new JsonObject { ["rate"] = idle.Rate, ["seconds"] = idle.Seconds, ["gold"] = idle.Gold, ["cap"] = idle.Cap };
    }

    IdleFigures IdleNow(PlayerState state)
    {
        long now = Now;
        return new(IdleRate(state), IdleSeconds(state, now), IdleGold(state, now), MaxIdleSeconds);
    }

    /// <summary>Banks the player's idle earnings at the team's rate so far: called before the rate changes.</summary>
    void SettleIdle(long player)
    {
        var state = store.Get(player)!;
        if (state.Idle is not { } idle) return;
        long now = Now;
        store.SetIdle(player, idle with { Settled = Math.Max(now, idle.Settled), Banked = IdleGold(state, now) });
    }

    /// <summary>The player, its idle earnings counting from now when it is kept from before they were.</summary>
    PlayerState CountingIdle(PlayerState state) => state.Idle != null ? state : store.InTransaction(() =>
    {
        store.SetIdle(state.Id, IdleCount.From(Now));
        return store.Get(state.Id)!;
    });

    JsonObject Claim(long player)
    {
        var state = store.Get(player)!;
        long now = Now;
        long gold = IdleGold(state, now);
        store.AddGold(player, gold);
        // the next claim counts from now; after a clock set back, from the last claim still
        store.SetIdle(player, IdleCount.From(Math.Max(now, state.Idle?.Settled ?? now)));
        var answer = Ok(store.Get(player)!);
        answer["reward"] = new JsonObject { ["gold"] = gold };
        return answer;
    }
}
