using System.Text.Json.Nodes;
using DevServer.Player;
using static DevServer.Tests.PlayerWire;

namespace DevServer.Tests;

/// <summary>The player messages against a real server over a database in a temporary folder, with the sample game's tables.</summary>
public sealed class PlayerTests : IAsyncLifetime
{
    const long Time = 1_766_448_000;
    // the sample tables: stage 1 pays 120, stage 2 pays 180; level 1 → 2 costs 60, 2 → 3 costs 90
    const long Stage1Gold = 120, Stage2Gold = 180, Level1Cost = 60, Level2Cost = 90;

    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("players");
    readonly HeadlessHost host = new();
    DevServerHost server = null!;

    public async Task InitializeAsync() => server = await Start();

    Task<DevServerHost> Start() => DevServerHost.StartAsync(new DevServerSettings { DataDir = data.FullName });

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        host.Dispose();
        data.Delete(true);
    }

    PlayerWire Wire(long? time = null) => new(host, server, time);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_account_gets_a_player_with_the_table_heroes_and_logging_in_again_finds_it(bool enciphered)
    {
        var wire = Wire(enciphered ? Time : null);
        var first = wire.Login("hero-fan");
        Assert.Equal(PlayerApi.StartGold, Gold(first));
        Assert.Equal([1001L, 1002L, 1003L], first["heroes"]!.AsArray().Select(h => h!["id"]!.GetValue<long>()));
        Assert.All(first["heroes"]!.AsArray(), h => Assert.Equal(1, h!["level"]!.GetValue<long>()));
        Assert.Equal([1001L, 1002L, 1003L], first["team"]!.AsArray().Select(h => h!.GetValue<long>()));
        Assert.Equal((0, 1), (first["cleared"]!.GetValue<int>(), first["next"]!.GetValue<int>()));
        var oldToken = wire.Token;

        var again = wire.Login("hero-fan");
        Assert.Equal(first["id"]!.GetValue<long>(), again["id"]!.GetValue<long>());
        Assert.NotEqual(oldToken, wire.Token);
        Assert.NotEqual(first["id"]!.GetValue<long>(), Wire().Login("someone-else")["id"]!.GetValue<long>());

        // a new login ends the session before it
        var stale = new PlayerWire(host, server) { Token = oldToken };
        Assert.Equal((int)PlayerCode.NotLoggedIn, Code(stale.Call(PlayerApi.Info)));
    }

    [Theory]
    [InlineData("x'); DROP TABLE player; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("玩家 😀 %41+b&c=d")]
    public void An_account_name_is_kept_as_it_is_whatever_it_holds(string account)
    {
        var plain = Wire().Login("plain");
        var odd = Wire().Login(account);
        Assert.Equal(account, odd["account"]!.GetValue<string>());
        Assert.NotEqual(plain["id"]!.GetValue<long>(), odd["id"]!.GetValue<long>());
        Assert.Equal(odd["id"]!.GetValue<long>(), Wire().Login(account)["id"]!.GetValue<long>());
        Assert.Equal(plain["id"]!.GetValue<long>(), Wire().Login("plain")["id"]!.GetValue<long>());
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"account\":\"\"}")]
    [InlineData("{\"account\":7}")]
    [InlineData("{\"account\":\"a\\u0000b\"}")]
    [InlineData("[1]")]
    [InlineData("not json")]
    public void A_login_without_a_usable_account_is_refused(string json)
    {
        var raw = DevServer.Tests.Wire.Read(DevServer.Tests.Wire.Post(host, server.BaseUrl, PlayerApi.Login, json), null);
        var parsed = (JsonObject)JsonNode.Parse(raw)!;
        Assert.Equal((int)PlayerCode.BadRequest, Code(parsed));
        Assert.Null(parsed["token"]);
    }

    [Fact]
    public void A_won_battle_pays_its_stage_gold_once_and_opens_the_next_stage()
    {
        var wire = Wire();
        wire.Login("fighter");
        var won = wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true });
        Assert.Equal(0, Code(won));
        Assert.Equal(Stage1Gold, won["reward"]!["gold"]!.GetValue<long>());
        var player = (JsonObject)won["player"]!;
        Assert.Equal(PlayerApi.StartGold + Stage1Gold, Gold(player));
        Assert.Equal((1, 2), (player["cleared"]!.GetValue<int>(), player["next"]!.GetValue<int>()));

        // played again it pays nothing, and neither does a lost battle
        foreach (var (stage, win) in new[] { (1, true), (2, false), (1, false) })
        {
            var answer = wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = stage, ["win"] = win });
            Assert.Equal((0, 0L), (Code(answer), answer["reward"]!["gold"]!.GetValue<long>()));
        }
        var second = wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 2, ["win"] = true });
        Assert.Equal(Stage2Gold, second["reward"]!["gold"]!.GetValue<long>());
        Assert.Equal(PlayerApi.StartGold + Stage1Gold + Stage2Gold, Gold(wire.Player()));
    }

    public static TheoryData<string, int> Forged => new()
    {
        { """{"stage":3,"win":true}""", (int)PlayerCode.Refused },                  // not open yet
        { """{"stage":99,"win":true}""", (int)PlayerCode.Refused },                 // not in the table
        { """{"stage":0,"win":true}""", (int)PlayerCode.Refused },
        { """{"stage":"1","win":true}""", (int)PlayerCode.BadRequest },
        { """{"stage":1.5,"win":true}""", (int)PlayerCode.BadRequest },
        { """{"stage":1,"win":"yes"}""", (int)PlayerCode.BadRequest },
        { """{"stage":1}""", (int)PlayerCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public void A_forged_battle_result_gets_no_reward(string members, int code)
    {
        var wire = Wire();
        wire.Login("cheat");
        var answer = wire.Call(PlayerApi.BattleResult, (JsonObject)JsonNode.Parse(members)!);
        Assert.Equal(code, Code(answer));
        Assert.Null(answer["reward"]);
        var player = wire.Player();
        Assert.Equal((PlayerApi.StartGold, 0), (Gold(player), player["cleared"]!.GetValue<int>()));
    }

    [Fact]
    public void A_result_that_names_its_own_reward_is_paid_the_table_reward_and_no_session_no_reward()
    {
        var wire = Wire();
        wire.Login("greedy");
        var answer = wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true, ["gold"] = 99999, ["reward"] = new JsonObject { ["gold"] = 99999 } });
        Assert.Equal(Stage1Gold, answer["reward"]!["gold"]!.GetValue<long>());

        foreach (var token in new[] { "", "0123456789abcdef0123456789abcdef", wire.Token + "x" })
        {
            var other = new PlayerWire(host, server) { Token = token };
            Assert.Equal((int)PlayerCode.NotLoggedIn, Code(other.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 2, ["win"] = true })));
        }
        Assert.Equal(PlayerApi.StartGold + Stage1Gold, Gold(wire.Player()));
    }

    [Fact]
    public void Levelling_up_spends_the_table_cost_and_stops_at_what_the_player_can_pay()
    {
        var wire = Wire();
        wire.Login("trainer");
        var up = wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1002 });
        Assert.Equal(0, Code(up));
        Assert.Equal((2L, PlayerApi.StartGold - Level1Cost), (Level((JsonObject)up["player"]!, 1002), Gold((JsonObject)up["player"]!)));

        // 40 gold left, level 2 → 3 costs 90
        var poor = wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1002 });
        Assert.Equal((int)PlayerCode.NotEnoughGold, Code(poor));
        Assert.Equal((int)PlayerCode.Refused, Code(wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 4242 })));
        Assert.Equal((int)PlayerCode.BadRequest, Code(wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = "1002" })));
        var player = wire.Player();
        Assert.Equal((2L, 1L, PlayerApi.StartGold - Level1Cost), (Level(player, 1002), Level(player, 1001), Gold(player)));

        wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true });
        Assert.Equal(3L, Level((JsonObject)wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1002 })["player"]!, 1002));
        Assert.Equal(PlayerApi.StartGold - Level1Cost + Stage1Gold - Level2Cost, Gold(wire.Player()));
    }

    [Fact]
    public void A_hero_at_the_top_of_the_level_table_goes_no_higher()
    {
        var wire = Wire();
        wire.Login("rich");
        for (int i = 0; i < 2; i++) wire.Call(PlayerApi.Buy, new JsonObject { ["order"] = "top-" + i, ["product"] = "gold_large" });
        JsonObject answer;
        int levels = 0;
        while (Code(answer = wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1001 })) == 0) levels++;
        Assert.Equal((int)PlayerCode.TopLevel, Code(answer));
        Assert.Equal(9, levels); // the table has costs for levels 1 to 9
        Assert.Equal(10L, Level(wire.Player(), 1001));
    }

    public static TheoryData<string, int> Teams => new()
    {
        { "[1003,1001]", (int)PlayerCode.Ok },
        { "[1003]", (int)PlayerCode.Ok },
        { "[]", (int)PlayerCode.Refused },
        { "[1001,1001]", (int)PlayerCode.Refused },
        { "[1001,4242]", (int)PlayerCode.Refused },
        { "[1001,1002,1003,1001]", (int)PlayerCode.Refused },
        { "[\"1001\"]", (int)PlayerCode.BadRequest },
        { "1001", (int)PlayerCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Teams))]
    public void A_team_is_set_only_from_the_players_own_different_heroes(string team, int code)
    {
        var wire = Wire();
        wire.Login("captain");
        var answer = wire.Call(PlayerApi.SetTeam, new JsonObject { ["team"] = JsonNode.Parse(team) });
        Assert.Equal(code, Code(answer));
        var expected = code == 0 ? JsonNode.Parse(team)!.AsArray().Select(n => n!.GetValue<long>()).ToArray() : [1001L, 1002L, 1003L];
        Assert.Equal(expected, wire.Player()["team"]!.AsArray().Select(n => n!.GetValue<long>()));
    }

    [Fact]
    public void A_paid_order_adds_its_product_gold_once_and_only_to_its_own_player()
    {
        var buyer = Wire();
        buyer.Login("buyer");
        var bought = buyer.Call(PlayerApi.Buy, new JsonObject { ["order"] = "order-1", ["product"] = "gold_small" });
        Assert.Equal(PlayerApi.StartGold + 300, Gold((JsonObject)bought["player"]!));
        var again = buyer.Call(PlayerApi.Buy, new JsonObject { ["order"] = "order-1", ["product"] = "gold_small" });
        Assert.Equal((0, PlayerApi.StartGold + 300), (Code(again), Gold((JsonObject)again["player"]!)));

        var thief = Wire();
        thief.Login("thief");
        Assert.Equal((int)PlayerCode.Refused, Code(thief.Call(PlayerApi.Buy, new JsonObject { ["order"] = "order-1", ["product"] = "gold_small" })));
        Assert.Equal((int)PlayerCode.Refused, Code(thief.Call(PlayerApi.Buy, new JsonObject { ["order"] = "order-2", ["product"] = "gold_free" })));
        Assert.Equal((int)PlayerCode.BadRequest, Code(thief.Call(PlayerApi.Buy, new JsonObject { ["product"] = "gold_small" })));
        Assert.Equal(PlayerApi.StartGold, Gold(thief.Player()));
    }

    [Fact]
    public async Task A_restarted_server_on_the_same_folder_has_every_player_as_left_and_asks_for_a_new_login()
    {
        var wire = Wire();
        wire.Login("keeper");
        wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true });
        wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1003 });
        wire.Call(PlayerApi.SetTeam, new JsonObject { ["team"] = new JsonArray(1003, 1002) });
        wire.Call(PlayerApi.Buy, new JsonObject { ["order"] = "kept-order", ["product"] = "gold_small" });
        var before = wire.Player();

        await server.DisposeAsync();
        server = await Start();
        Assert.True(File.Exists(Path.Combine(data.FullName, PlayerStore.FileName)));

        var stale = new PlayerWire(host, server) { Token = wire.Token };
        Assert.Equal((int)PlayerCode.NotLoggedIn, Code(stale.Call(PlayerApi.Info)));
        var after = Wire();
        Assert.Equal(before.ToJsonString(), after.Login("keeper").ToJsonString());
        // the order stays credited, and the stage stays cleared
        Assert.Equal(Gold(before), Gold((JsonObject)after.Call(PlayerApi.Buy, new JsonObject { ["order"] = "kept-order", ["product"] = "gold_small" })["player"]!));
        Assert.Equal(0L, after.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true })["reward"]!["gold"]!.GetValue<long>());
    }

    [Fact]
    public async Task Without_a_data_folder_the_players_last_as_long_as_the_server()
    {
        await using (var memory = await DevServerHost.StartAsync(new DevServerSettings()))
        {
            var wire = new PlayerWire(host, memory);
            wire.Login("brief");
            wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true });
            Assert.Equal(PlayerApi.StartGold + Stage1Gold, Gold(wire.Player()));
        }
        await using var fresh = await DevServerHost.StartAsync(new DevServerSettings());
        Assert.Equal(PlayerApi.StartGold, Gold(new PlayerWire(host, fresh).Login("brief")));
    }
}
