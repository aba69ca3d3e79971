using System.Numerics;
using Client;
using DevServer;
using static EndToEnd.Tests.LaunchWorld;

namespace EndToEnd.Tests;

/// <summary>
/// The player's progress through the real client and the real local server: the sample's player
/// scripts send the messages, the server keeps the state in a database in a temporary folder, and
/// both are started afresh between the rounds; the game's screens are played by their buttons and
/// a real drag of the pointer.
/// </summary>
public sealed class ProgressTests : IDisposable
{
    const string Account = "e2e-keeper";
    // the sample tables: start with 100 gold, stage 1 pays 120, hero level 1 → 2 costs 60
    const long Gold = 100 + 120 - 60;

    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("progress");

    public void Dispose() => data.Delete(true);

    Task<DevServerHost> StartServer() => DevServerHost.StartAsync(DevServerFixture.Answers with { ResPath = "", DataDir = data.FullName });

    static string Team() => (string)Lua("return table.concat(player.player.team, ',')")[0];

    /// <summary>Presses the pointer on one node's centre, moves it a frame at a time onto another's, and lets go.</summary>
    static void Drag(LaunchWorld world, Node from, Node to)
    {
        var input = world.Host.Loop.Input;
        // bounds are measured y up, the pointer moves y down
        Vector2 Centre(Node n) => ((UINode)n).ScreenBounds.Center is var c ? new(c.X, world.Host.Loop.Device.ScreenHeight - c.Y) : default;
        void Frame(Vector2 at, bool down)
        {
            input.BeginFrame();
            input.MovePointer(at);
            input.SetButton(0, down);
            world.Host.Step();
        }
        Vector2 start = Centre(from), end = Centre(to);
        for (int i = 0; i <= 12; i++) Frame(Vector2.Lerp(start, end, i / 12f), true);
        Frame(end, false);
        input.BeginFrame();
        world.Host.Step();
    }

    static (long Gold, long Level, long Cleared) Progress() =>
        Lua("return player.player.gold, player.level(1001), player.player.cleared") is [long gold, long level, long cleared]
            ? (gold, level, cleared) : throw new InvalidOperationException("the script holds no player");

    [Fact]
    public async Task Progress_survives_a_restart_of_game_and_server_the_account_stays_its_devices_and_a_forged_result_gets_no_reward()
    {
        string preferences;
        await using (var server = await StartServer())
        using (var world = InEnglish(server))
        {
            Assert.True(Call(world, "player.login('" + Account + "', "));
            Assert.Equal((100L, 1L, 0L), Progress());

            // the battle's end: stage 1 won
            Assert.True(Call(world, "player.report_battle(1, true, "));
            Assert.Equal(120L, Lua("return player.last_reward.gold")[0]);
            Assert.True(Call(world, "player.level_up(1001, "));

            // forged: a stage not yet open, and the cleared stage again
            Assert.False(Call(world, "player.report_battle(3, true, "));
            Assert.Equal(3L, Lua("return player.last_code")[0]);
            Assert.True(Call(world, "player.report_battle(1, true, "));
            Assert.Equal(0L, Lua("return player.last_reward.gold")[0]);
            Assert.Equal((Gold, 2L, 1L), Progress());
            Assert.Empty(world.Errors);

            // the account's credential is on the device, and in no log line
            world.Host.Loop.Preferences.Save();
            preferences = File.ReadAllText(Path.Combine(world.WritableDir, LaunchWorld.PreferencesFile));
            var credential = (string)Lua($"return GuestCredential.Get('{Account}')")[0];
            Assert.Matches("^[0-9a-f]{32}$", credential);
            Assert.DoesNotContain(world.Lines, l => l.Message.Contains(credential, StringComparison.Ordinal));
        }

        // another device naming the account is refused and told so; the player is left as it was
        await using (var server = await StartServer())
        using (var world = InEnglish(server))
        {
            world.Pump(() => Screen() == "home");
            Lua($"main.screen = nil; game.sign_in({{ id = '{Account}', name = 'someone' }}, function() end)");
            world.Pump(() => Screen() == "home");
            Assert.Equal((6L, "This account belongs to another device"), (Lua("return player.last_code")[0], Lua("return game.notice")[0]));
            Assert.Null(Lua("return player.player")[0]);
            Assert.False(Call(world, "player.report_battle(2, true, "));
            Assert.False(Call(world, "player.level_up(1001, "));
        }

        await using (var server = await StartServer())
        using (var world = InEnglish(server, preferences))
        {
            Assert.True(Call(world, "player.login('" + Account + "', "));
            Assert.True(Call(world, "player.fetch("));
            Assert.Equal((Gold, 2L, 1L), Progress());
            Assert.Equal(2L, Lua("return player.player.next")[0]);
            Assert.Empty(world.Errors);
        }
    }

    [Fact]
    public async Task A_player_changes_the_team_by_drag_wins_stage_1_for_the_servers_reward_levels_a_hero_and_is_sent_to_stage_2()
    {
        await using var server = await StartServer();
        using var world = InEnglish(server);
        world.Pump(() => Screen() == "home");
        var home = world.FirstScreen!;
        Assert.Equal(("Gold 100", "Next: stage 1 Forest Path (120 gold)", "Team: Swordsman Lv.1 · Archer Lv.1 · Mage Lv.1"),
            (world.Text(home, "Gold"), world.Text(home, "NextStage"), world.Text(home, "TeamLine")));

        // the mage dragged onto the first slot swaps places with the swordsman; the archer's slot emptied
        var team = world.ClickTo(home.Find("Team")!, "team", "TeamScreen");
        Drag(world, team.Find("Hero1003")!, team.Find("Slot1")!);
        world.Pump(() => Team() == "1003,1002,1001");
        LaunchWorld.Click(team.Find("Slot2/Clear")!);
        world.Pump(() => Team() == "1003,1001");
        Assert.Equal(("Mage Lv.1", "Swordsman Lv.1", "Empty"),
            (world.Text(team, "Slot1/Name"), world.Text(team, "Slot2/Name"), world.Text(team, "Slot3/Name")));
        world.ClickTo(team.Find("Back")!, "home", "FirstScreen");
        Assert.Equal("Team: Mage Lv.1 · Swordsman Lv.1", world.Text(home, "TeamLine"));

        // the team of two against the stage's one enemy; the window shows what the server paid
        var battle = world.ClickTo(home.Find("Battle")!, "result", "BattleScreen");
        Assert.Equal(3, Battlefield.Instance.hero_data_dict.Count);
        Assert.Equal(("Victory", "Reward: 120 gold"), (world.Text(battle, "BattleResult/Text"), world.Text(battle, "BattleResult/Reward")));

        // the reward spent on the mage: the cost of level 1 from the level table
        team = world.ClickTo(battle.Find("BattleResult/LevelUp")!, "team", "TeamScreen");
        Assert.Equal(("Gold 220", "Level up 60 gold"), (world.Text(team, "Gold"), world.Text(team, "Hero1003/LevelUp/Text")));
        LaunchWorld.Click(team.Find("Hero1003/LevelUp")!);
        world.Pump(() => world.Text(team, "Hero1003/Name") == "Mage Lv.2");
        Assert.Equal(("Gold 160", "Level up 90 gold", "HP 805   ATK 299"),
            (world.Text(team, "Gold"), world.Text(team, "Hero1003/LevelUp/Text"), world.Text(team, "Hero1003/Stats")));
        // one more for 90; the next costs 130 of the 70 left, and the server's refusal is shown
        LaunchWorld.Click(team.Find("Hero1003/LevelUp")!);
        world.Pump(() => world.Text(team, "Hero1003/Name") == "Mage Lv.3");
        LaunchWorld.Click(team.Find("Hero1003/LevelUp")!);
        world.Pump(() => world.Text(team, "Notice") == "Not enough gold");
        Assert.Equal(("Gold 70", "Mage Lv.3"), (world.Text(team, "Gold"), world.Text(team, "Hero1003/Name")));

        world.ClickTo(team.Find("Back")!, "home", "FirstScreen");
        Assert.Equal(("Gold 70", "Next: stage 2 Riverside Camp (180 gold)", "Battle stage 2"),
            (world.Text(home, "Gold"), world.Text(home, "NextStage"), world.Text(home, "Battle/Text")));
        Assert.Contains("Mage  Lv.3", world.Text(home, "Heroes/Hero3"), StringComparison.Ordinal);

        // the language switch sets the numbers' texts again too
        LaunchWorld.Click(home.Find("Settings")!);
        LaunchWorld.Click(UIManager.Instance!.GetRoot(1)!.Find("Settings(Clone)/LangCn")!);
        Assert.Equal(("金币 70", "下一关：第2关 河畔营地（金币 180）", "队伍：法师 Lv.3 · 剑士 Lv.1"),
            (world.Text(home, "Gold"), world.Text(home, "NextStage"), world.Text(home, "TeamLine")));
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(3, "Refused by the server: stage 3 is not open")]
    [InlineData(1, "Cleared before: no reward")]
    public async Task A_battle_claiming_a_stage_not_open_or_won_before_gets_nothing_and_the_result_window_says_so(int stage, string shown)
    {
        await using var server = await StartServer();
        using var world = InEnglish(server);
        world.Pump(() => Screen() == "home");
        Assert.True(Call(world, "player.report_battle(1, true, "));
        Assert.True(Call(world, "player.fetch("));
        var (gold, _, cleared) = Progress();

        // a client that fights a stage of its own choosing: stage 1 is won and the team wins it again
        Lua($"game.next_stage = function() return game.tables.stage[{stage}], false end");
        var battle = world.ClickTo(world.FirstScreen!.Find("Battle")!, "result", "BattleScreen");
        Assert.Equal(shown, world.Text(battle, "BattleResult/Reward"));
        Assert.Equal((gold, 1L, cleared), Progress());
        world.ClickTo(battle.Find("BattleResult/Close")!, "home", "FirstScreen");
        Assert.Equal("Gold " + gold.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Text(world.FirstScreen!, "Gold"));
        Assert.Empty(world.Errors);
    }
}
