/*
 * Spends gold or a bag item on the player's heroes, then answers with the state read back from the
 * store. Both handlers run in the transaction Session opens, which commits even when they return a
 * Fail, so every check must come before the first write.
 */
using System.Text.Json.Nodes;

namespace DevServer.Player;

// The player's roster beyond the heroes a new player has: heroes recruited with gold from the
// recruit table, and the bag's items used on a hero.
public sealed partial class PlayerApi
{
    JsonObject RecruitHero(long player, JsonObject request)
    {
        long hero = Integer(request, "hero");
        if (!tables.Recruits.TryGetValue(hero, out var cost)) return Fail(PlayerCode.Refused, $"hero {hero} is not one to recruit");
        var state = store.Get(player)!;
        if (state.Level(hero) > 0) return Fail(PlayerCode.Refused, $"hero {hero} is the player's already");
        if (state.Gold < cost) return Fail(PlayerCode.NotEnoughGold, $"hero {hero} costs {cost} gold, the player has {state.Gold}");
        store.AddGold(player, -cost);
        // The recruit joins outside the team, so the idle rate stays as it was and needs no
        // SettleIdle.
        store.AddHero(player, hero);
        return Ok(store.Get(player)!);
    }

    JsonObject Use(long player, JsonObject request)
    {
        long item = Integer(request, "item"), hero = Integer(request, "hero");
        if (!tables.Items.TryGetValue(item, out var row)) return Fail(PlayerCode.Refused, $"no item {item}");
        var state = store.Get(player)!;
        long count = state.Items(item), level = state.Level(hero);
        if (count == 0) return Fail(PlayerCode.Refused, $"item {item} is not in the player's bag");
        if (level == 0) return Fail(PlayerCode.Refused, $"hero {hero} is not the player's");
        if (!tables.LevelCost.ContainsKey(level)) return Fail(PlayerCode.TopLevel, $"hero {hero} is at the top level {level}");
        long raised = level;
        // Stops at the first level without a cost: with costs for levels 1 to 4, an item of 3
        // levels takes a hero from 3 to 5 only.
        for (long n = 0; n < row.Levels && tables.LevelCost.ContainsKey(raised); n++) raised++;
        // Must precede SetLevel, as it reckons the idle gold from the levels stored at that
        // moment.
        SettleIdle(player);
        store.SetItems(player, item, count - 1);
        store.SetLevel(player, hero, raised);
        return Ok(store.Get(player)!);
    }
}
