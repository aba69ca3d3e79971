using Client;
using NLua;

namespace EndToEnd.Tests;

/// <summary>
/// The battle's speed switch, Skip and a defeat's Retry, through the first screen's Battle button, the
/// sample's scripts and the real local server (each world a new player, so each first win of stage 1
/// is paid).
/// </summary>
public sealed class BattleControlsTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public BattleControlsTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    static object[] Lua(string text) => GameLua.Instance.luaenv!.DoString(text, "chunk");

    static LuaTable Battle => (LuaTable)Lua("return require 'UI/battle_screen'")[0];

    static Node Screen => UIManager.Instance!.GetRoot(0)!.Find("BattleScreen") ?? throw new InvalidOperationException("no battle screen");

    /// <summary>What a battle ended with: who won, every fighter's last hit points, the reward line, its seed.</summary>
    sealed record Outcome(string Result, string HitPoints, string Reward, long Seed, int Frames);

    LaunchWorld SignedIn()
    {
        var world = new LaunchWorld(fixture.Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        return world;
    }

    static string? MainScreen() => Lua("return main.screen")[0] as string;

    static Node Button(string path) => Screen.Find(path) is { Owner.ActiveInHierarchy: true } node ? node
        : throw new InvalidOperationException(path + " is not shown");

    /// <summary>The battle from the first screen; act runs before its first frame; frames until its result, then until the server's answer is on the result window.</summary>
    static Outcome Fight(LaunchWorld world, Action act)
    {
        LaunchWorld.Click(world.FirstScreen!.Find("Battle")!);
        Assert.Equal("battle", MainScreen());
        act();
        int frames = 0;
        world.Pump(() =>
        {
            if (Battle["result"] == null) frames++;
            return MainScreen() == "result";
        }, seconds: 240);
        var hp = (string)Lua("local t = {}; for uid, v in pairs(require('UI/battle_screen').hp) do t[#t + 1] = uid .. '=' .. v end; table.sort(t); return table.concat(t, ' ')")[0];
        return new Outcome((string)Battle["result"], hp, world.Text(Screen, "BattleResult/Reward"), (long)Battle["seed"], frames);
    }

    /// <summary>A new player's first battle of stage 1: played through at a speed, or skipped before its first frame.</summary>
    Outcome FirstBattle(string? control)
    {
        using var world = SignedIn();
        var outcome = Fight(world, () => { if (control != null) LaunchWorld.Click(Button(control)); });
        // the pace is the battle's: back to 1 when its window closes
        LaunchWorld.Click(Button("BattleResult/Close"));
        world.Pump(() => MainScreen() == "home");
        Assert.Equal(1f, world.Host.Loop.Time.TimeScale);
        Assert.Empty(world.Errors);
        return outcome;
    }

    [Fact]
    public void A_skipped_battle_ends_with_the_played_ones_result_and_reward_and_2x_plays_it_in_about_half_the_frames()
    {
        var normal = FirstBattle(null);
        var skipped = FirstBattle("Skip");
        var fast = FirstBattle("Speed");

        Assert.Equal("left", normal.Result);
        Assert.Matches(@"\b120\b", normal.Reward); // stage 1's gold, paid for its first win
        foreach (var other in new[] { skipped, fast })
            Assert.Equal(normal with { Frames = 0 }, other with { Frames = 0 });
        Assert.True(skipped.Frames <= 1, $"a skipped battle ran {skipped.Frames} frames before its result");
        double ratio = fast.Frames / (double)normal.Frames;
        Assert.True(ratio is > 0.4 and < 0.6, $"2x took {fast.Frames} frames against 1x's {normal.Frames}");
    }

    [Fact]
    public void The_same_seed_fights_the_same_battle_and_another_seed_another()
    {
        using var world = SignedIn();
        // the team against stage 1's swordsman, three times: turns as damage lists
        var fights = (LuaTable)Lua("""
            local battle, game = require 'Game/battle', require 'Game/loop'
            local foe = { game.at_level(game.hero_row(1001), 1) }
            local out = {}
            for i, seed in ipairs({ 7, 7, 8 }) do
                local _, turns, winner = battle.compute({ game.team_rows(), foe }, seed)
                local d = {}
                for _, t in ipairs(turns) do d[#d + 1] = t.uid .. ':' .. t.damage .. (t.crit and '!' or '') end
                out[i] = winner .. ' ' .. table.concat(d, ',')
            end
            return out
            """)[0];
        var runs = fights.Values.Cast<string>().ToList();
        Assert.Equal(runs[0], runs[1]);
        Assert.NotEqual(runs[0], runs[2]);
    }

    [Fact]
    public void A_defeat_shows_Retry_and_Home_and_Retry_fights_the_stage_again()
    {
        using var world = SignedIn();
        // stage 1's swordsman at level 40 beats a new team
        Lua("require('Game/loop').tables.stage[1].level = 40");
        var lost = Fight(world, () => LaunchWorld.Click(Button("Skip")));
        Assert.Equal("right", lost.Result);
        Assert.Equal(LanguageUtil.Get("result_defeat"), world.Text(Screen, "BattleResult/Text"));
        Assert.Equal(LanguageUtil.Get("result_lost"), lost.Reward);
        Assert.Null(Screen.Find("BattleResult/LevelUp"));
        Assert.Equal(LanguageUtil.Get("result_home"), world.Text(Button("BattleResult/Close"), "Text"));

        var first = Screen;
        LaunchWorld.Click(Button("BattleResult/Retry"));
        world.Host.Step();
        // a new fight of the same stage: its own screen and seed, every fighter back at full health
        Assert.Equal("battle", MainScreen());
        Assert.True(first.Owner.IsDestroyed);
        Assert.NotSame(first, Screen);
        Assert.Null(Battle["result"]);
        Assert.Equal(lost.Seed + 1, (long)Battle["seed"]);
        Assert.Equal(4, Battlefield.Instance.hero_data_dict.Count);
        Assert.All(Battlefield.Instance.hero_data_dict.Values, h => Assert.Equal(h.UI!.max_hp, h.UI.cur_hp));
        world.Run(2);
        Assert.Contains(((LuaTable)Battle["log"]).Values.Cast<string>(), e => e.StartsWith("arrive ", StringComparison.Ordinal));

        LaunchWorld.Click(Button("Skip"));
        world.Pump(() => MainScreen() == "result");
        LaunchWorld.Click(Button("BattleResult/Close"));
        world.Pump(() => MainScreen() == "home");
        world.Host.Step();
        Assert.Null(UIManager.Instance!.GetRoot(0)!.Find("BattleScreen"));
        Assert.Empty(world.Errors);
    }
}
