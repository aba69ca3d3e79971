using System.Text.Json.Nodes;

namespace DevServer.Player;

// The developer tools' messages (GM): gold added, the next stage cleared, the player made new again.
// Only a development server answers them (its settings' "testFlag" is 1); any other refuses them.
public sealed partial class PlayerApi
{
    /// <summary>Most gold one GM message adds.</summary>
    public const long MaxGmGold = 1_000_000;

    JsonObject Developer(JsonObject request, Func<long, JsonObject> work) =>
        development() ? Session(request, work) : Fail(PlayerCode.NotDevelopment, "this is not a development server: it answers no GM message");

    JsonObject GiveGold(long player, JsonObject request)
    {
        long gold = Integer(request, "gold");
        if (gold is < 1 or > MaxGmGold) throw new BadRequest($"\"gold\" must be 1 to {MaxGmGold}");
        store.AddGold(player, gold);
        return Ok(store.Get(player)!);
    }

    /// <summary>The next open stage counted as won, without its reward.</summary>
    JsonObject ClearStage(long player)
    {
        var state = store.Get(player)!;
        if (state.Cleared >= tables.Stages.Count) return Fail(PlayerCode.Refused, "every stage is cleared");
        store.SetCleared(player, state.Cleared + 1);
        return Ok(store.Get(player)!);
    }

    JsonObject ResetPlayer(long player)
    {
        store.Reset(player, NewPlayer, Now);
        return Ok(store.Get(player)!);
    }
}
