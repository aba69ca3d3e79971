/*
 * Runs the player messages against a server of the test's own: xunit makes a new instance for each
 * test, and InitializeAsync starts the server on a fresh folder and gives it the test's clock.
 * Tests log in through LoggedIn, send messages with wire.Call and compare codes and player state.
 * Time moves only when a test changes clock.Seconds, which makes the expected gold exact. A test
 * that restarts the server must reuse the folder, set the clock again before logging in, and take
 * a new wire.
 */
using System.Text.Json.Nodes;
using DevServer.Player;
using Microsoft.Data.Sqlite;
using static DevServer.Tests.PlayerWire;

namespace DevServer.Tests;

/// <summary>
/// The idle earnings, recruiting, the bag and the developer tools' messages against a real server over
/// a database in a temporary folder, with the sample game's tables and a clock the test sets.
/// </summary>
public sealed class PlayerLoopTests : IAsyncLifetime
{
    // the sample tables: a team hero earns 6 gold a minute at level 1 and 8 at level 2; the priest
    // (1004) is recruited for 200; a new player has 3 experience potions (2001) of one level each
    const long Rate1 = 6, Rate2 = 8, PriestCost = 200, Potion = 2001, StartPotions = 3;

    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("players");
    readonly HeadlessHost host = new();
    readonly Clock clock = new();
    DevServerHost server = null!;

    public async Task InitializeAsync()
    {
        // TestFlag 1 lets the gm messages through; with 0 they are answered NotDevelopment.
        server = await DevServerHost.StartAsync(new DevServerSettings { DataDir = data.FullName, TestFlag = 1 });
        server.Clock = clock;
    }

    public async Task DisposeAsync()
    {
        // The server stops before the folder goes, since its database lives there.
        await server.DisposeAsync();
        host.Dispose();
        data.Delete(true);
    }

    /// <summary>
    /// Only the wall clock is replaced; timers and time stamps of TimeProvider still run on real
    /// time.
    /// </summary>
    sealed class Clock : TimeProvider
    {
        public long Seconds = 1_766_448_000;
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Seconds);
    }

    // the test's one device: every wire logs in with the credentials it was answered
    readonly Dictionary<string, string> device = new(StringComparer.Ordinal);

    /// <summary>
    /// Sharing the device's credentials lets the same account log in again, even on a restarted
    /// server. The wire is bound to the server of this moment, so a restart makes it useless.
    /// </summary>
    PlayerWire LoggedIn(string account)
    {
        var wire = new PlayerWire(host, server, device: device);
        wire.Login(account);
        return wire;
    }

    /// <summary>
    /// Checks the code first, so that a refused claim fails on its code and not on a missing
    /// reward.
    /// </summary>
    static long Claimed(JsonObject answer)
    {
        Assert.Equal(0, Code(answer));
        return answer["reward"]!["gold"]!.GetValue<long>();
    }

    /// <summary>
    /// An item that is not in the bag counts as 0, and one listed twice makes SingleOrDefault
    /// throw.
    /// </summary>
    static long Items(JsonObject player, long item) =>
        player["bag"]!.AsArray().SingleOrDefault(i => i!["id"]!.GetValue<long>() == item)?["count"]!.GetValue<long>() ?? 0;

    [Fact]
    public void Idle_gold_is_the_teams_rate_for_the_time_since_the_last_claim_capped_and_never_what_the_client_names()
    {
        var wire = LoggedIn("idler");
        clock.Seconds += 100;
        var idle = wire.Player()["idle"]!;
        // Three heroes at 6 make 18 a minute, so 100 seconds give 18 * 100 / 60 = 30 gold.
        Assert.Equal((3 * Rate1, 100L, 3 * Rate1 * 100 / 60), (idle["rate"]!.GetValue<long>(), idle["seconds"]!.GetValue<long>(), idle["gold"]!.GetValue<long>()));

        // an amount of the client's own is not read; the claim again at once pays nothing
        Assert.Equal(30L, Claimed(wire.Call(PlayerApi.ClaimIdle, new JsonObject { ["gold"] = 100_000 })));
        Assert.Equal(0L, Claimed(wire.Call(PlayerApi.ClaimIdle)));
        clock.Seconds += 1;
        // One second is worth 18 / 60 = 0.3 gold, which is rounded down to nothing.
        Assert.Equal(0L, Claimed(wire.Call(PlayerApi.ClaimIdle)));
        Assert.Equal(PlayerApi.StartGold + 30, Gold(wire.Player()));

        // a day away pays 8 hours
        clock.Seconds += 24 * 3600;
        // 8 hours are 480 minutes, so 18 * 480 = 8640 gold, which also pays for the level-up
        // below.
        Assert.Equal(3 * Rate1 * 8 * 60, Claimed(wire.Call(PlayerApi.ClaimIdle)));

        // one hero in the team, at level 2: only it earns
        Assert.Equal(0, Code(wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1002 })));
        // The clock has stood still since the claim, so nothing earned at the old rate mixes into
        // the next one.
        Assert.Equal(0, Code(wire.Call(PlayerApi.SetTeam, new JsonObject { ["team"] = new JsonArray(1002) })));
        clock.Seconds += 60;
        Assert.Equal(Rate2, Claimed(wire.Call(PlayerApi.ClaimIdle)));

        // a clock set back pays nothing until it passes the last claim again
        clock.Seconds -= 600;
        Assert.Equal(0L, Claimed(wire.Call(PlayerApi.ClaimIdle)));
        // 600 back and 660 forward is 60 seconds past the last paid claim, hence 8 gold. Had the
        // claim in between moved the starting point back, this one would pay for 660 seconds, 88
        // gold.
        clock.Seconds += 660;
        Assert.Equal(Rate2, Claimed(wire.Call(PlayerApi.ClaimIdle)));
    }

    [Fact]
    public void Idle_gold_earned_before_a_change_of_the_team_is_kept_at_the_rate_it_was_earned_at()
    {
        var wire = LoggedIn("changer");
        clock.Seconds += 60;
        Assert.Equal(0, Code(wire.Call(PlayerApi.SetTeam, new JsonObject { ["team"] = new JsonArray(1002) })));
        clock.Seconds += 60;
        Assert.Equal(0, Code(wire.Call(PlayerApi.UseItem, new JsonObject { ["item"] = Potion, ["hero"] = 1002 })));
        clock.Seconds += 60;
        // One minute each with three heroes (18), with one at level 1 (6) and with the same one at
        // level 2 (8) makes 32. Applying the latest rate to the whole time would give 24.
        Assert.Equal(3 * Rate1 + Rate1 + Rate2, Claimed(wire.Call(PlayerApi.ClaimIdle)));

        // the cap counts from the claim, across changes
        clock.Seconds += 8 * 3600 - 60;
        Assert.Equal(0, Code(wire.Call(PlayerApi.SetTeam, new JsonObject { ["team"] = new JsonArray(1002, 1003) })));
        clock.Seconds += 3600;
        Assert.Equal(Rate2 * (8 * 60 - 1) + (Rate2 + Rate1), Claimed(wire.Call(PlayerApi.ClaimIdle)));
    }

    [Fact]
    public async Task Idle_time_counts_across_a_restart_of_the_server()
    {
        var wire = LoggedIn("sleeper");
        await server.DisposeAsync();
        // The hour passes while no server runs, so the last claim time has to come from the
        // database: 18 * 60 = 1080.
        clock.Seconds += 3600;
        server = await DevServerHost.StartAsync(new DevServerSettings { DataDir = data.FullName });
        server.Clock = clock;
        wire = LoggedIn("sleeper");
        Assert.Equal(3 * Rate1 * 60, Claimed(wire.Call(PlayerApi.ClaimIdle)));
    }

    [Fact]
    public async Task A_player_kept_from_before_idle_earnings_earns_from_its_next_login()
    {
        LoggedIn("veteran");
        await server.DisposeAsync();
        // The database is edited only while the server is stopped. Without pooling the connection
        // really closes at the end of the block and does not hold the file when the server opens
        // it again.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data.FullName, PlayerStore.FileName), Pooling = false }.ToString()))
        {
            db.Open();
            using var forget = db.CreateCommand();
            // Leaves a database with the player but no idle table; the server has to start on it
            // and count from the login that follows.
            forget.CommandText = "DROP TABLE idle";
            forget.ExecuteNonQuery();
        }
        server = await DevServerHost.StartAsync(new DevServerSettings { DataDir = data.FullName });
        server.Clock = clock;
        var wire = LoggedIn("veteran");
        clock.Seconds += 60;
        Assert.Equal(3 * Rate1, Claimed(wire.Call(PlayerApi.ClaimIdle)));
    }

    /// <summary>
    /// BadRequest stands for a member that is missing, of the wrong type or out of range, Refused
    /// for a well-formed request that names something the player cannot have or use.
    /// </summary>
    public static TheoryData<string, string, int> Refusals => new()
    {
        { PlayerApi.Recruit, """{"hero":4242}""", (int)PlayerCode.Refused },          // not in the recruit table
        { PlayerApi.Recruit, """{"hero":1001}""", (int)PlayerCode.Refused },          // a new player's hero
        { PlayerApi.Recruit, """{"hero":1004}""", (int)PlayerCode.NotEnoughGold },    // 200 of the 100 a new player has
        { PlayerApi.Recruit, """{"hero":"1004"}""", (int)PlayerCode.BadRequest },
        { PlayerApi.Recruit, "{}", (int)PlayerCode.BadRequest },
        { PlayerApi.UseItem, """{"item":9,"hero":1001}""", (int)PlayerCode.Refused },  // no such item
        { PlayerApi.UseItem, """{"item":2001,"hero":1004}""", (int)PlayerCode.Refused }, // not the player's hero
        { PlayerApi.UseItem, """{"item":2001}""", (int)PlayerCode.BadRequest },
        { PlayerApi.UseItem, """{"item":[2001],"hero":1001}""", (int)PlayerCode.BadRequest },
        { PlayerApi.GmGold, """{"gold":0}""", (int)PlayerCode.BadRequest },
        { PlayerApi.GmGold, """{"gold":1000001}""", (int)PlayerCode.BadRequest },
        { PlayerApi.GmGold, """{"gold":"5"}""", (int)PlayerCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_recruit_use_or_gm_message_changes_nothing(string message, string members, int code)
    {
        var wire = LoggedIn("refused");
        // The whole state is compared as text. That works because the clock stands still, so the
        // idle seconds and gold in it do not change between the two reads.
        var before = wire.Player();
        Assert.Equal(code, Code(wire.Call(message, (JsonObject)JsonNode.Parse(members)!)));
        Assert.Equal(before.ToJsonString(), wire.Player().ToJsonString());
    }

    [Fact]
    public void Messages_of_the_loop_without_a_session_or_as_no_json_are_refused()
    {
        foreach (var message in new[] { PlayerApi.ClaimIdle, PlayerApi.Recruit, PlayerApi.UseItem, PlayerApi.GmGold, PlayerApi.GmClear, PlayerApi.GmReset })
        {
            var stranger = new PlayerWire(host, server) { Token = "0123" };
            // One body carries the members of all these messages, so the unknown token is the only
            // thing left to refuse.
            Assert.Equal((int)PlayerCode.NotLoggedIn, Code(stranger.Call(message, new JsonObject { ["hero"] = 1004, ["item"] = Potion, ["gold"] = 5 })));
            var answer = (JsonObject)JsonNode.Parse(Wire.Read(Wire.Post(host, server.BaseUrl, message, "{\"token\":"), null))!;
            Assert.Equal((int)PlayerCode.BadRequest, Code(answer));
        }
    }

    [Fact]
    public void A_hero_of_the_recruit_table_is_bought_once_for_its_gold()
    {
        var wire = LoggedIn("recruiter");
        // A new player's 100 gold does not buy the priest; the 8640 of a full idle period does.
        clock.Seconds += 8 * 3600;
        long gold = Gold((JsonObject)wire.Call(PlayerApi.ClaimIdle)["player"]!);

        var recruited = wire.Call(PlayerApi.Recruit, new JsonObject { ["hero"] = 1004 });
        Assert.Equal(0, Code(recruited));
        var player = (JsonObject)recruited["player"]!;
        Assert.Equal((gold - PriestCost, 1L), (Gold(player), Level(player, 1004)));
        // Plenty of gold is left, so the refusal comes from already having the hero and not from
        // the price.
        Assert.Equal((int)PlayerCode.Refused, Code(wire.Call(PlayerApi.Recruit, new JsonObject { ["hero"] = 1004 })));
        Assert.Equal(gold - PriestCost, Gold(wire.Player()));
        // the recruit can join the team
        Assert.Equal(0, Code(wire.Call(PlayerApi.SetTeam, new JsonObject { ["team"] = new JsonArray(1004, 1001) })));
    }

    [Fact]
    public void A_potion_raises_a_hero_one_level_for_free_until_the_bag_has_none_and_not_past_the_top()
    {
        var wire = LoggedIn("drinker");
        var use = (long hero) => wire.Call(PlayerApi.UseItem, new JsonObject { ["item"] = Potion, ["hero"] = hero });
        Assert.Equal(StartPotions, Items(wire.Player(), Potion));
        for (long n = 1; n <= StartPotions; n++)
        {
            var player = (JsonObject)use(1003)["player"]!;
            // The first potion gives level 2 with 2 left, the third level 4 with none, and the
            // gold never moves.
            Assert.Equal((1 + n, StartPotions - n, PlayerApi.StartGold), (Level(player, 1003), Items(player, Potion), Gold(player)));
        }
        // An item used up disappears from the bag instead of staying with a count of 0.
        Assert.Empty(wire.Player()["bag"]!.AsArray());
        Assert.Equal((int)PlayerCode.Refused, Code(use(1001)));
        Assert.Equal(1L, Level(wire.Player(), 1001));

        // a hero at the top of the level table keeps its potion
        Assert.Equal(0, Code(wire.Call(PlayerApi.GmReset)));
        // Nine level-ups take the hero from 1 to 10, the top; the gold added before each one
        // covers its cost.
        for (int n = 0; n < 9; n++)
        {
            Assert.Equal(0, Code(wire.Call(PlayerApi.GmGold, new JsonObject { ["gold"] = 1000 })));
            Assert.Equal(0, Code(wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1001 })));
        }
        Assert.Equal((int)PlayerCode.TopLevel, Code(use(1001)));
        Assert.Equal((10L, StartPotions), (Level(wire.Player(), 1001), Items(wire.Player(), Potion)));
    }

    [Fact]
    public void A_development_server_adds_gold_clears_the_next_stage_and_resets_the_player()
    {
        var wire = LoggedIn("developer");
        Assert.Equal(PlayerApi.StartGold + 500, Gold((JsonObject)wire.Call(PlayerApi.GmGold, new JsonObject { ["gold"] = 500 })["player"]!));
        Assert.Equal(0, Code(wire.Call(PlayerApi.Recruit, new JsonObject { ["hero"] = 1004 })));
        Assert.Equal(0, Code(wire.Call(PlayerApi.UseItem, new JsonObject { ["item"] = Potion, ["hero"] = 1001 })));
        // Clearing moves the player on to stage 2 without a reward: the gold is still 100 + 500 -
        // 200 = 400.
        var cleared = (JsonObject)wire.Call(PlayerApi.GmClear)["player"]!;
        // the stage is open, not paid
        Assert.Equal((1, 2, PlayerApi.StartGold + 500 - PriestCost), (cleared["cleared"]!.GetValue<int>(), cleared["next"]!.GetValue<int>(), Gold(cleared)));
        // Four more clears make five, the last stage of the sample, so the sixth has nothing left
        // to open.
        for (int n = 1; n < 5; n++) Assert.Equal(0, Code(wire.Call(PlayerApi.GmClear)));
        Assert.Equal((int)PlayerCode.Refused, Code(wire.Call(PlayerApi.GmClear)));

        // Lets idle earnings build up first; a reset that kept them would differ from the
        // newcomer, who logs in at this same moment with none.
        clock.Seconds += 600;
        var reset = wire.Call(PlayerApi.GmReset);
        Assert.Equal(0, Code(reset));
        var fresh = LoggedIn("newcomer").Player();
        // Id and account belong to the one player and differ by nature; the rest of the state has
        // to match.
        fresh.Remove("id");
        fresh.Remove("account");
        var again = wire.Player();
        again.Remove("id");
        again.Remove("account");
        Assert.Equal(fresh.ToJsonString(), again.ToJsonString());
    }

    [Fact]
    public void A_server_that_is_not_a_development_server_refuses_every_gm_message()
    {
        var wire = LoggedIn("not-a-developer");
        // Succeeds while the flag is still 1, so the refusals below can only come from the changed
        // setting.
        Assert.Equal(0, Code(wire.Call(PlayerApi.GmClear)));
        // The settings are swapped on the running server, so the flag has to be looked up when a
        // message arrives, not once at the start.
        server.Settings = server.Settings with { TestFlag = 0 };
        var before = wire.Player().ToJsonString();
        foreach (var message in new[] { PlayerApi.GmGold, PlayerApi.GmClear, PlayerApi.GmReset })
            Assert.Equal((int)PlayerCode.NotDevelopment, Code(wire.Call(message, new JsonObject { ["gold"] = 500 })));
        Assert.Equal(before, wire.Player().ToJsonString());
    }
}
