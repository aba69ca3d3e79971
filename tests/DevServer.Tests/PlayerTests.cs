/*
 * Plays the player messages (login, battles, levels, teams, orders) through PlayerWire and checks
 * both the answers and the state kept afterwards. Each test gets its own folder and server:
 * InitializeAsync starts it, DisposeAsync stops it and deletes the folder. Tests of what outlasts
 * a restart dispose the server, look into or change the SQLite file, and assign a new server from
 * Start. Credentials answered at login are collected in one dictionary, so wires made by Wire()
 * act as one device, while LoginAs acts as a stranger.
 */
using System.Text.Json.Nodes;
using DevServer.Player;
using Microsoft.Data.Sqlite;
using static DevServer.Tests.PlayerWire;

namespace DevServer.Tests;

/// <summary>The player messages against a real server over a database in a temporary folder, with the sample game's tables.</summary>
public sealed class PlayerTests : IAsyncLifetime
{
    /// <summary>
    /// The request time of the enciphered runs; runs without it send plain JSON.
    /// </summary>
    const long Time = 1_766_448_000;
    // the sample tables: stage 1 pays 120, stage 2 pays 180; level 1 → 2 costs 60, 2 → 3 costs 90
    const long Stage1Gold = 120, Stage2Gold = 180, Level1Cost = 60, Level2Cost = 90;

    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("players");
    readonly HeadlessHost host = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test. A test that disposes it must
    /// assign a new one before using the server again.
    /// </summary>
    DevServerHost server = null!;

    public async Task InitializeAsync() => server = await Start();

    /// <summary>
    /// Uses the same folder at each call, so a second start opens the database the first one left.
    /// </summary>
    Task<DevServerHost> Start() => DevServerHost.StartAsync(new DevServerSettings { DataDir = data.FullName });

    public async Task DisposeAsync()
    {
        // The server goes first because it holds the database file open, and an open file can keep
        // the folder from being deleted.
        await server.DisposeAsync();
        host.Dispose();
        data.Delete(true);
    }

    // the test's one device: every wire logs in with the credentials it was answered
    readonly Dictionary<string, string> device = new(StringComparer.Ordinal);

    /// <summary>
    /// Inside this class the method name hides the static class Wire, which therefore has to be
    /// written with its namespace.
    /// </summary>
    PlayerWire Wire(long? time = null) => new(host, server, time, device);

    /// <summary>A login as another device would send it: the account and, when given, a credential; the whole answer.</summary>
    JsonObject LoginAs(string account, string? credential)
    {
        var request = new JsonObject { ["account"] = account };
        if (credential != null) request["credential"] = credential;
        // Gets no device dictionary, so no stored credential is added and none is kept. Send is
        // used because the caller wants the whole answer, refusals included.
        return new PlayerWire(host, server).Send(PlayerApi.Login, request);
    }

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
        // Kept because the next login replaces the wire's token.
        var oldToken = wire.Token;

        var again = wire.Login("hero-fan");
        Assert.Equal(first["id"]!.GetValue<long>(), again["id"]!.GetValue<long>());
        Assert.NotEqual(oldToken, wire.Token);
        // A different account must not be given the same player.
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
        // Created first, so that a name pasted into the SQL would have a row to hit: with " OR 1=1
        // -- a lookup could find this player instead of making a new one.
        var plain = Wire().Login("plain");
        var odd = Wire().Login(account);
        Assert.Equal(account, odd["account"]!.GetValue<string>());
        Assert.NotEqual(plain["id"]!.GetValue<long>(), odd["id"]!.GetValue<long>());
        // Finding the same ids again shows that the odd name is matched exactly and that the
        // player table is still there.
        Assert.Equal(odd["id"]!.GetValue<long>(), Wire().Login(account)["id"]!.GetValue<long>());
        Assert.Equal(plain["id"]!.GetValue<long>(), Wire().Login("plain")["id"]!.GetValue<long>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_known_account_logs_in_only_with_the_credential_its_first_login_answered(bool enciphered)
    {
        var owner = Wire(enciphered ? Time : null);
        long id = owner.Login("owned")["id"]!.GetValue<long>();
        // Login has stored the credential that the account's first answer carried.
        var credential = device["owned"];
        Assert.Matches("^[0-9a-f]{32}$", credential);
        // Gives the player a cleared stage and 220 gold, so a refused login that reset anything
        // would show in the comparison.
        owner.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true });
        // Puts a valid credential of another account into the dictionary, to be tried on this one
        // below.
        Wire().Login("neighbour");

        // the owner's later logins are let in and answer no credential again
        var again = LoginAs("owned", credential);
        Assert.Equal((0, id), (Code(again), again["player"]!["id"]!.GetValue<long>()));
        Assert.Null(again["credential"]);
        // LoginAs opened a new session and so ended the owner's; without this login the owner's
        // token would be stale in the checks that follow.
        owner.Login("owned");
        var before = owner.Player();

        // In turn: none at all, a well-formed but unknown one, the right one in capitals, the
        // right one with a character too many, and one that belongs to another account. The match
        // has to be exact.
        foreach (var offered in new[] { null, AccountCredential.New(), credential.ToUpperInvariant(), credential + "0", device["neighbour"] })
        {
            var refused = LoginAs("owned", offered);
            Assert.Equal((int)PlayerCode.NotYourAccount, Code(refused));
            // Reading an absent member of a JsonObject gives null, so this holds when the answer
            // leaves them out.
            Assert.Equal((null, null, null), (refused["token"], refused["player"], refused["credential"]));
        }
        // a refused login neither ends the owner's session nor changes the player
        Assert.Equal(before.ToJsonString(), owner.Player().ToJsonString());
        // the requests the server keeps for inspection hold no credential
        Assert.Contains(server.Requests, r => r.Message == PlayerApi.Login && r.Json.Contains("\"credential\":\"\"", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Requests, r => r.Json.Contains(credential, StringComparison.Ordinal));
    }

    SqliteConnection Database() =>
        new(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data.FullName, PlayerStore.FileName), Pooling = false }.ToString());

    List<byte[]> Hashes(params string[] accounts)
    {
        using var db = Database();
        db.Open();
        // Select is lazy; ToList runs the queries before the method returns and the connection is
        // disposed. The hashes come in the order of the accounts.
        return accounts.Select(account =>
        {
            using var read = db.CreateCommand();
            read.CommandText = "SELECT hash FROM credential JOIN player ON player.id = credential.player WHERE account = $a";
            read.Parameters.AddWithValue("$a", account);
            return (byte[])read.ExecuteScalar()!;
        }).ToList();
    }

    [Fact]
    public async Task The_database_keeps_no_credential_only_its_salted_hash()
    {
        foreach (var account in new[] { "keeper-1", "keeper-2", "keeper-3" }) Wire().Login(account);
        // Stops the server first, so that the file is closed and holds what was written when its
        // bytes are read.
        await server.DisposeAsync();
        var file = File.ReadAllBytes(Path.Combine(data.FullName, PlayerStore.FileName));
        foreach (var credential in device.Values)
        {
            // Looks for the credential as UTF-8 text, as UTF-16 text and as the 16 bytes its 32
            // hex digits stand for.
            foreach (var form in new[] { System.Text.Encoding.UTF8.GetBytes(credential), System.Text.Encoding.Unicode.GetBytes(credential), Convert.FromHexString(credential) })
                Assert.Equal(-1, file.AsSpan().IndexOf(form));
        }
        Assert.All(Hashes("keeper-1", "keeper-2", "keeper-3"), h => Assert.Equal(32, h.Length));
        // The stored hash alone must be enough for a new server to accept the device's credential.
        server = await Start();
        Wire().Login("keeper-1");
    }

    [Fact]
    public async Task An_account_kept_from_before_credentials_takes_the_first_credential_offered_once()
    {
        foreach (var account in new[] { "old-a", "old-b", "old-c" }) Wire().Login(account);
        await server.DisposeAsync();
        using (var db = Database())
        {
            db.Open();
            using var forget = db.CreateCommand();
            // Leaves the players but no credentials, the state of an account that never had one.
            // It is done while no server is using the file.
            forget.CommandText = "DELETE FROM credential";
            forget.ExecuteNonQuery();
        }
        server = await Start();

        var offered = AccountCredential.New();
        foreach (var account in new[] { "old-a", "old-b" })
        {
            var taken = LoginAs(account, offered);
            // The answer carries no credential because the client already holds the one it
            // offered.
            Assert.Equal((0, null), (Code(taken), taken["credential"]));
        }
        // The first offer is binding: another credential or none is refused from now on, and only
        // the offered one gets in.
        Assert.Equal((int)PlayerCode.NotYourAccount, Code(LoginAs("old-a", AccountCredential.New())));
        Assert.Equal((int)PlayerCode.NotYourAccount, Code(LoginAs("old-a", null)));
        Assert.Equal(0, Code(LoginAs("old-a", offered)));
        // salted per account: the same credential hashes apart
        Assert.NotEqual(Hashes("old-a")[0], Hashes("old-b")[0]);

        // a login that offers none is answered a new one, once
        var answered = LoginAs("old-c", null);
        Assert.Equal(0, Code(answered));
        Assert.Equal(0, Code(LoginAs("old-c", answered["credential"]!.GetValue<string>())));
        Assert.Equal((int)PlayerCode.NotYourAccount, Code(LoginAs("old-c", null)));
    }

    /// <summary>
    /// The cases are a missing, empty, numeric and NUL-holding account, a numeric and an empty
    /// credential, and bodies that are no object or no JSON. An empty credential is a bad request,
    /// whereas a login that leaves the member out counts as offering none.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"account\":\"\"}")]
    [InlineData("{\"account\":7}")]
    [InlineData("{\"account\":\"a\\u0000b\"}")]
    [InlineData("{\"account\":\"a\",\"credential\":7}")]
    [InlineData("{\"account\":\"a\",\"credential\":\"\"}")]
    [InlineData("[1]")]
    [InlineData("not json")]
    public void A_login_without_a_usable_account_is_refused(string json)
    {
        // Posts the text directly because some cases aren't JSON objects, which is what PlayerWire
        // takes.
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
        // The lost try didn't use up the stage's reward. The total is 100 + 120 + 180 = 400.
        var second = wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 2, ["win"] = true });
        Assert.Equal(Stage2Gold, second["reward"]!["gold"]!.GetValue<long>());
        Assert.Equal(PlayerApi.StartGold + Stage1Gold + Stage2Gold, Gold(wire.Player()));
    }

    /// <summary>
    /// A well-formed result for a stage the player may not play is Refused; a missing member or a
    /// wrong type is a BadRequest.
    /// </summary>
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
        // The player is read again from the server, because a refusal could still have changed it.
        Assert.Equal((PlayerApi.StartGold, 0), (Gold(player), player["cleared"]!.GetValue<int>()));
    }

    [Fact]
    public void A_result_that_names_its_own_reward_is_paid_the_table_reward_and_no_session_no_reward()
    {
        var wire = Wire();
        wire.Login("greedy");
        // The extra gold and reward members are ignored: 120 is paid, not 99999.
        var answer = wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true, ["gold"] = 99999, ["reward"] = new JsonObject { ["gold"] = 99999 } });
        Assert.Equal(Stage1Gold, answer["reward"]!["gold"]!.GetValue<long>());

        // No token, one the server never gave out, and the valid one with a character added.
        foreach (var token in new[] { "", "0123456789abcdef0123456789abcdef", wire.Token + "x" })
        {
            var other = new PlayerWire(host, server) { Token = token };
            Assert.Equal((int)PlayerCode.NotLoggedIn, Code(other.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 2, ["win"] = true })));
        }
        // Still 220, so none of the stage 2 wins above was credited.
        Assert.Equal(PlayerApi.StartGold + Stage1Gold, Gold(wire.Player()));
    }

    [Fact]
    public void Levelling_up_spends_the_table_cost_and_stops_at_what_the_player_can_pay()
    {
        var wire = Wire();
        wire.Login("trainer");
        var up = wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1002 });
        Assert.Equal(0, Code(up));
        // Level 1 to 2 costs 60, so 100 gold becomes 40.
        Assert.Equal((2L, PlayerApi.StartGold - Level1Cost), (Level((JsonObject)up["player"]!, 1002), Gold((JsonObject)up["player"]!)));

        // 40 gold left, level 2 → 3 costs 90
        var poor = wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1002 });
        Assert.Equal((int)PlayerCode.NotEnoughGold, Code(poor));
        // An unknown hero is Refused, while the right id sent as a string is a BadRequest.
        Assert.Equal((int)PlayerCode.Refused, Code(wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 4242 })));
        Assert.Equal((int)PlayerCode.BadRequest, Code(wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = "1002" })));
        var player = wire.Player();
        // After three failed calls the hero, its neighbour and the gold are as the one paid
        // level-up left them.
        Assert.Equal((2L, 1L, PlayerApi.StartGold - Level1Cost), (Level(player, 1002), Level(player, 1001), Gold(player)));

        wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true });
        Assert.Equal(3L, Level((JsonObject)wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1002 })["player"]!, 1002));
        // 40 + 120 = 160 pays the 90 for level 3 and leaves 70.
        Assert.Equal(PlayerApi.StartGold - Level1Cost + Stage1Gold - Level2Cost, Gold(wire.Player()));
    }

    [Fact]
    public void A_hero_at_the_top_of_the_level_table_goes_no_higher()
    {
        var wire = Wire();
        wire.Login("rich");
        // Buys enough gold for the whole table, so that the loop below ends at the top level and
        // not for lack of money; the check on TopLevel would show the difference.
        for (int i = 0; i < 2; i++) Assert.Equal(0, Code(wire.Buy("gold_large")));
        JsonObject answer;
        int levels = 0;
        while (Code(answer = wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1001 })) == 0) levels++;
        Assert.Equal((int)PlayerCode.TopLevel, Code(answer));
        Assert.Equal(9, levels); // the table has costs for levels 1 to 9
        // Nine paid steps from level 1 end at 10, and the refused tenth call changes nothing.
        Assert.Equal(10L, Level(wire.Player(), 1001));
    }

    /// <summary>
    /// Any order and fewer than three heroes are fine. An empty team, a repeated hero or one the
    /// player doesn't have is Refused; ids sent as strings, or no array at all, are a BadRequest.
    /// </summary>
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
        // A team that is accepted is kept in the order sent; otherwise the starting team must
        // still stand.
        var expected = code == 0 ? JsonNode.Parse(team)!.AsArray().Select(n => n!.GetValue<long>()).ToArray() : [1001L, 1002L, 1003L];
        Assert.Equal(expected, wire.Player()["team"]!.AsArray().Select(n => n!.GetValue<long>()));
    }

    [Fact]
    public void A_paid_order_the_server_issued_adds_its_product_gold_once()
    {
        var buyer = Wire();
        buyer.Login("buyer");
        var issued = buyer.Call(PlayerApi.Order, new JsonObject { ["product"] = "gold_small" });
        // Issuing an order credits nothing; the gold comes only with the Buy that names it.
        Assert.Equal((0, PlayerApi.StartGold), (Code(issued), Gold((JsonObject)issued["player"]!)));
        var order = issued["order"]!.GetValue<string>();
        var bought = buyer.Call(PlayerApi.Buy, new JsonObject { ["order"] = order, ["product"] = "gold_small" });
        // 100 + 300 = 400.
        Assert.Equal((0, PlayerApi.StartGold + 300), (Code(bought), Gold((JsonObject)bought["player"]!)));

        var again = buyer.Call(PlayerApi.Buy, new JsonObject { ["order"] = order, ["product"] = "gold_small" });
        Assert.Equal((int)PlayerCode.BadOrder, Code(again));
        Assert.Equal("the order is credited already", again["errMsg"]!.GetValue<string>());
        // The refusal carries no player, so the balance is asked for separately.
        Assert.Null(again["player"]);
        Assert.Equal(PlayerApi.StartGold + 300, Gold(buyer.Player()));
    }

    public static TheoryData<string, string, string, int, string> BadOrders => new()
    {
        // whose order is paid, the product the order is for, the product the purchase names
        { "forged", "gold_small", "gold_small", (int)PlayerCode.BadOrder, "the server issued no such order" },
        { "other's", "gold_small", "gold_small", (int)PlayerCode.BadOrder, "the order is another player's" },
        { "own", "gold_small", "gold_large", (int)PlayerCode.BadOrder, "the order is for another product" },
        { "own", "gold_small", "gold_free", (int)PlayerCode.Refused, "no product \"gold_free\"" },
    };

    [Theory]
    [MemberData(nameof(BadOrders))]
    public void An_order_not_issued_to_the_player_for_the_product_credits_nothing(string whose, string issuedFor, string paidFor, int code, string why)
    {
        var (buyer, other) = (Wire(), Wire());
        buyer.Login("buyer-" + whose);
        other.Login("other-" + whose);
        // Decides who asks for the order: the other player only in the "other's" case. The forged
        // case asks for none and names an id that was not issued.
        var owner = whose == "other's" ? other : buyer;
        var order = whose == "forged" ? "order-0123456789abcdef0123456789abcdef"
            : owner.Call(PlayerApi.Order, new JsonObject { ["product"] = issuedFor })["order"]!.GetValue<string>();

        var answer = buyer.Call(PlayerApi.Buy, new JsonObject { ["order"] = order, ["product"] = paidFor });
        Assert.Equal((code, why), (Code(answer), answer["errMsg"]!.GetValue<string>()));
        // Checks both players, since a mix-up could credit the order's owner instead of the buyer.
        Assert.Equal((PlayerApi.StartGold, PlayerApi.StartGold), (Gold(buyer.Player()), Gold(other.Player())));
        // a refused purchase spends nothing of the order: its own player still pays it
        if (whose == "other's") Assert.Equal(0, Code(other.Call(PlayerApi.Buy, new JsonObject { ["order"] = order, ["product"] = issuedFor })));
    }

    [Fact]
    public void Orders_are_issued_only_for_table_products_and_a_player_keeps_only_the_newest_unpaid_ones()
    {
        var wire = Wire();
        wire.Login("hoarder");
        Assert.Equal((int)PlayerCode.Refused, Code(wire.Call(PlayerApi.Order, new JsonObject { ["product"] = "gold_free" })));
        Assert.Equal((int)PlayerCode.BadRequest, Code(wire.Call(PlayerApi.Order)));
        // This wire has never logged in and so has no session.
        Assert.Equal((int)PlayerCode.NotLoggedIn, Code(new PlayerWire(host, server).Call(PlayerApi.Order, new JsonObject { ["product"] = "gold_small" })));

        // One more than the limit, so the newest order pushes out the oldest: orders[0] is gone,
        // and orders[1] is now the oldest that can still be paid.
        var orders = Enumerable.Range(0, PlayerApi.MaxUnpaidOrders + 1)
            .Select(_ => wire.Call(PlayerApi.Order, new JsonObject { ["product"] = "gold_small" })["order"]!.GetValue<string>()).ToList();
        Assert.Equal(orders.Count, orders.Distinct().Count());
        Assert.Equal((int)PlayerCode.BadOrder, Code(wire.Call(PlayerApi.Buy, new JsonObject { ["order"] = orders[0], ["product"] = "gold_small" })));
        Assert.Equal(0, Code(wire.Call(PlayerApi.Buy, new JsonObject { ["order"] = orders[1], ["product"] = "gold_small" })));
        Assert.Equal(0, Code(wire.Call(PlayerApi.Buy, new JsonObject { ["order"] = orders[^1], ["product"] = "gold_small" })));
    }

    [Fact]
    public async Task A_restarted_server_on_the_same_folder_has_every_player_as_left_and_asks_for_a_new_login()
    {
        var wire = Wire();
        wire.Login("keeper");
        wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true });
        wire.Call(PlayerApi.LevelUp, new JsonObject { ["hero"] = 1003 });
        wire.Call(PlayerApi.SetTeam, new JsonObject { ["team"] = new JsonArray(1003, 1002) });
        var order = wire.Call(PlayerApi.Order, new JsonObject { ["product"] = "gold_small" })["order"]!.GetValue<string>();
        wire.Call(PlayerApi.Buy, new JsonObject { ["order"] = order, ["product"] = "gold_small" });
        // By now the player has 100 + 120 - 60 + 300 = 460 gold, a level 2 hero, a changed team
        // and a cleared stage, so each kind of stored state is in the comparison.
        var before = wire.Player();

        await server.DisposeAsync();
        server = await Start();
        Assert.True(File.Exists(Path.Combine(data.FullName, PlayerStore.FileName)));

        var stale = new PlayerWire(host, server) { Token = wire.Token };
        // Sessions don't outlast the server, although the players do.
        Assert.Equal((int)PlayerCode.NotLoggedIn, Code(stale.Call(PlayerApi.Info)));
        var after = Wire();
        // Compares the full JSON text of the player, so the order of members counts too.
        Assert.Equal(before.ToJsonString(), after.Login("keeper").ToJsonString());
        // the order stays credited, the stage stays cleared, and the account stays the device's
        Assert.Equal((int)PlayerCode.BadOrder, Code(after.Call(PlayerApi.Buy, new JsonObject { ["order"] = order, ["product"] = "gold_small" })));
        // The credential's hash survived as well: a login without one is refused rather than
        // treated as a first login.
        Assert.Equal((int)PlayerCode.NotYourAccount, Code(LoginAs("keeper", null)));
        Assert.Equal(0L, after.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true })["reward"]!["gold"]!.GetValue<long>());
    }

    [Fact]
    public async Task Without_a_data_folder_the_players_last_as_long_as_the_server()
    {
        // The inner block ends the first server before the second one starts.
        await using (var memory = await DevServerHost.StartAsync(new DevServerSettings()))
        {
            var wire = new PlayerWire(host, memory);
            wire.Login("brief");
            wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true });
            Assert.Equal(PlayerApi.StartGold + Stage1Gold, Gold(wire.Player()));
        }
        await using var fresh = await DevServerHost.StartAsync(new DevServerSettings());
        // The same name gets a new player with starting gold and needs no credential, so nothing
        // was carried over.
        Assert.Equal(PlayerApi.StartGold, Gold(new PlayerWire(host, fresh).Login("brief")));
    }
}
