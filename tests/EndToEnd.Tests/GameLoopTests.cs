using System.Globalization;
using Client;
using DevServer;
using static EndToEnd.Tests.LaunchWorld;

namespace EndToEnd.Tests;

/// <summary>
/// The game loop beyond battles through the real client and the real local server: the idle gold
/// the team earns on the server's clock (set by the test), claimed from the home screen and kept
/// across restarts; the update's hero recruited and a potion used on the roster; the developer
/// tools' GM messages. The server keeps the players in a database in a temporary folder.
/// </summary>
public sealed class GameLoopTests : IDisposable
{
    const long Start = 1_766_448_000;
    // the sample tables: a new player has 100 gold and three heroes in the team at level 1, each
    // earning 6 gold a minute; the priest is recruited for 200
    const long TeamRate = 18;

    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("loop");
    readonly SettableClock clock = new(Start);

    public void Dispose() => data.Delete(true);

    async Task<DevServerHost> StartServer(bool development = true)
    {
        var server = await DevServerHost.StartAsync(DevServerFixture.Answers with { ResPath = "", DataDir = data.FullName, TestFlag = development ? 1 : 0 });
        server.Clock = clock;
        return server;
    }

    static string Gold(long gold) => "Gold " + gold.ToString(CultureInfo.InvariantCulture);

    /// <summary>Clicks a button and runs frames until a text under root reads as expected.</summary>
    static void ClickUntil(LaunchWorld world, Node button, Node root, string path, string expected)
    {
        Click(button);
        world.Pump(() => world.Text(root, path) == expected);
    }

    /// <summary>The content with the sample's update laid over it: the hero table with the priest.</summary>
    static void Updated(string content) =>
        File.Copy(Path.Combine(RepoRoot, "content", "sample", "overlay", "table", "hero.lua"), Path.Combine(content, "table", "hero.lua"), overwrite: true);

    [Fact]
    public async Task Idle_gold_is_the_servers_count_claimed_from_home_kept_across_restarts_capped_offline_and_never_more_than_counted()
    {
        string preferences, account;
        await using (var server = await StartServer())
        using (var world = InEnglish(server))
        {
            world.Pump(() => Screen() == "home");
            var home = world.FirstScreen!;
            Assert.Equal("18 gold a minute, 8 h at most", world.Text(home, "IdleRate"));

            // 100 s on the server's clock; the client counts on by its frames, for the eye only
            clock.Seconds += 100;
            Assert.True(Call(world, "player.fetch("));
            world.Run(0.1f);
            Assert.Equal("Idle gold 30", world.Text(home, "Idle/Gold"));
            world.Run(10f);
            Assert.Equal("Idle gold 33", world.Text(home, "Idle/Gold"));

            // the claim pays what the server counted: 100 s
            ClickUntil(world, home.Find("Claim")!, home, "Gold", Gold(100 + 30));
            Assert.Equal(30L, Lua("return player.last_reward.gold")[0]);

            // forged: the claim again at once, and one naming its own amount
            Assert.True(Call(world, "player.claim_idle("));
            Assert.Equal(0L, Lua("return player.last_reward.gold")[0]);
            Assert.True(Call(world, "player.gm('idle/claim', { gold = 100000 }, "));
            Assert.True(Call(world, "player.fetch("));
            Assert.Equal(130L, Lua("return player.player.gold")[0]);
            Assert.Empty(world.Errors);

            world.Host.Loop.Preferences.Save();
            (preferences, account) = (File.ReadAllText(Path.Combine(world.WritableDir, PreferencesFile)), world.Player);
        }

        // a day away, game and server started again: eight hours of the team's gold, and the gold as it was
        clock.Seconds += 24 * 3600;
        await using (var server = await StartServer())
        using (var world = InEnglish(server, preferences, account: account))
        {
            world.Pump(() => Screen() == "home");
            var home = world.FirstScreen!;
            Assert.Equal((Gold(130), $"Idle gold {TeamRate * 8 * 60}"), (world.Text(home, "Gold"), world.Text(home, "Idle/Gold")));
            ClickUntil(world, home.Find("Claim")!, home, "Gold", Gold(130 + TeamRate * 8 * 60));

            // one hero in the team: one on the idle field, earning alone
            Assert.True(Call(world, "game.set_team({ 1003 }, "));
            Lua("require('UI/first_screen').refresh(player.player)");
            world.Run(0.1f);
            Assert.Equal(["mage"], ((NLua.LuaTable)Lua("return require('UI/idle_field').team")[0]).Values.Cast<string>());
            Assert.Single(OnHookLogic.Instance.dict.Values, h => h.uid < 100 && !h.root!.Owner.IsDestroyed);
            Assert.Equal("6 gold a minute, 8 h at most", world.Text(home, "IdleRate"));
            Assert.Empty(world.Errors);
        }
    }

    [Fact]
    public async Task The_updates_hero_is_recruited_on_the_roster_with_gold_and_a_potion_levels_it()
    {
        await using var server = await StartServer();
        using var world = InEnglish(server, editContent: Updated);
        world.Pump(() => Screen() == "home");
        var home = world.FirstScreen!;
        Assert.Equal("1004  Priest  not recruited yet", world.Text(home, "Heroes/Hero4"));

        // 100 gold of the 200 it costs: refused, and said so
        var roster = world.ClickTo(home.Find("Team")!, "team", "TeamScreen");
        Assert.Equal(("Priest", "Recruit 200 gold"), (world.Text(roster, "Hero1004/Name"), world.Text(roster, "Hero1004/Recruit/Text")));
        ClickUntil(world, roster.Find("Hero1004/Recruit")!, roster, "Notice", "Not enough gold");

        // an hour of idle gold pays for it
        world.ClickTo(roster.Find("Back")!, "home", "FirstScreen");
        clock.Seconds += 3600;
        Assert.True(Call(world, "player.fetch("));
        ClickUntil(world, home.Find("Claim")!, home, "Gold", Gold(100 + TeamRate * 60));
        roster = world.ClickTo(home.Find("Team")!, "team", "TeamScreen");
        ClickUntil(world, roster.Find("Hero1004/Recruit")!, roster, "Gold", Gold(100 + TeamRate * 60 - 200));
        world.Run(0.1f);
        Assert.Equal(("Priest Lv.1", "Experience potion ×3"), (world.Text(roster, "Hero1004/Name"), world.Text(roster, "Hero1004/Item2001/Text")));

        // a potion of the bag: a level, no gold
        ClickUntil(world, roster.Find("Hero1004/Item2001")!, roster, "Hero1004/Name", "Priest Lv.2");
        Assert.Equal((Gold(100 + TeamRate * 60 - 200), "Experience potion ×2", "Experience potion ×2"),
            (world.Text(roster, "Gold"), world.Text(roster, "Hero1004/Item2001/Text"), world.Text(roster, "Hero1001/Item2001/Text")));
        world.ClickTo(roster.Find("Back")!, "home", "FirstScreen");
        Assert.Contains("Priest  Lv.2", world.Text(home, "Heroes/Hero4"), StringComparison.Ordinal);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public async Task Before_the_update_the_roster_offers_no_recruit()
    {
        await using var server = await StartServer();
        using var world = InEnglish(server);
        world.Pump(() => Screen() == "home");
        var roster = world.ClickTo(world.FirstScreen!.Find("Team")!, "team", "TeamScreen");
        Assert.Equal(["Hero1001", "Hero1002", "Hero1003"], roster.Children.Select(n => n.Owner.Name).Where(n => n.StartsWith("Hero", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_developer_tools_gm_messages_change_the_player_on_a_development_server_and_are_refused_by_any_other()
    {
        await using var server = await StartServer();
        using var world = InEnglish(server);
        world.Pump(() => Screen() == "home");
        var home = world.FirstScreen!;
        Lua("require('UI/dev_tools').show()");
        var tools = Shown("DevTools");

        ClickUntil(world, tools.Find("GmGold")!, home, "Gold", Gold(1100));
        Assert.Equal("OK: Gold 1100", world.Text(tools, "GmNotice"));
        ClickUntil(world, tools.Find("GmClear")!, home, "NextStage", "Next: stage 2 Riverside Camp (180 gold)");
        ClickUntil(world, tools.Find("GmReset")!, home, "Gold", Gold(100));
        Assert.Equal("Next: stage 1 Forest Path (120 gold)", world.Text(home, "NextStage"));

        server.Settings = server.Settings with { TestFlag = 0 };
        ClickUntil(world, tools.Find("GmGold")!, tools, "GmNotice", "Not a development server: GM refused");
        Assert.True(Call(world, "player.fetch("));
        Assert.Equal(100L, Lua("return player.player.gold")[0]);

        // the stress page over the tools, and the jump to the roster
        Click(tools.Find("StressList")!);
        Assert.Equal(10000, ((FitScrollViewV)Lua("return require('UI/stress_list').list")[0]).Total);
        Click(Shown("StressList").Find("Back")!);
        world.ClickTo(tools.Find("JumpTeam")!, "team", "TeamScreen");
        world.Run(0.05f);
        Assert.True(tools.Owner.IsDestroyed);
        Assert.Empty(world.Errors);
    }
}
