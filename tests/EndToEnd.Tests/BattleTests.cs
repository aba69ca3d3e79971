using Client;
using NLua;

namespace EndToEnd.Tests;

public sealed class BattleTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public BattleTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    /// <summary>A new player's team: the first three heroes of the table.</summary>
    const int Team = 3;

    static LuaTable Battle => (LuaTable)GameLua.Instance.luaenv!.DoString("return require 'UI/battle_screen'", "chunk")[0];

    static List<string> Received() => ((LuaTable)Battle["log"]).Values.Cast<object>().Select(o => (string)o).ToList();

    [Fact]
    public void A_sample_battle_plays_from_the_scripts_to_its_result_and_a_restart_leaves_nothing_of_it()
    {
        using var world = new LaunchWorld(fixture.Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        LaunchWorld.Click(world.FirstScreen!.Find("Battle")!);
        var field = Battlefield.Instance;
        // the new player's team of three against stage 1's one enemy
        Assert.Equal(Team + 1, field.hero_data_dict.Count);

        // while a cut-in plays, the hero it is for stands frozen, and its banner shows the hero's portrait and the skill's name
        var cutins = new List<string>();
        var skills = new HashSet<string>();
        world.Pump(() =>
        {
            if (BattleMovie.Instance?.ago is { } playing)
            {
                if (cutins.Count == 0 || cutins[^1] != playing.name) cutins.Add(playing.name);
                Assert.True(field.hero_data_dict[BattleMovie.Instance.hero_uid].OBJ!.is_pause, "a hero runs on under its cut-in");
                var banner = UIManager.Instance!.GetRoot(0)!.Find("BattleScreen/Cutin");
                Assert.True(banner != null, $"the cut-in {playing.name} plays with no banner");
                Assert.NotNull(banner.Find("Portrait")!.Owner.GetComponent<UIImage>()!.Sprite);
                skills.Add(world.Text(banner, "Name"));
            }
            return Battle["result"] != null;
        }, seconds: 240);
        Assert.Contains("cutin_left", cutins);
        Assert.Contains("狂怒 Rage", skills);
        Assert.DoesNotContain("", skills);

        var received = Received();
        // everyone walks in first: an arrival each before any strike
        int fighters = field.hero_data_dict.Count;
        Assert.All(received.Take(fighters), e => Assert.StartsWith("arrive ", e));
        // then each turn: the attacker arrives, its animation raises its keyed events, it ends, the attacker comes back
        var first = received.Skip(fighters).Take(4).ToList();
        Assert.Matches(@"^arrive \d+$", first[0]);
        string attacker = first[0].Split(' ')[1];
        Assert.Equal($"key {attacker} 1", first[1]);
        Assert.Equal($"end {attacker} atk", first[2]);
        Assert.Equal($"arrive {attacker}", first[3]);
        Assert.Contains(received, e => e.StartsWith("key ", StringComparison.Ordinal) && e.EndsWith(" 3", StringComparison.Ordinal)); // the skill's second key

        // every bar shows what the scripts computed
        var hp = (LuaTable)Battle["hp"];
        foreach (var (uid, hero) in field.hero_data_dict)
        {
            long expected = (long)hp[(long)uid];
            Assert.Equal((int)expected, hero.UI!.cur_hp);
            Assert.Equal(expected / hero.UI.max_hp, hero.UI.hp_image!.FillAmount, 3);
        }
        // the boss's stacked bar drained to its hit points, segment by segment
        var boss = (LuaTable)Battle["boss"];
        var bar = (MultipleHPCom)boss["bar"];
        long bossHp = (long)hp[(long)boss["uid"]];
        double per = Convert.ToDouble(boss["max"], System.Globalization.CultureInfo.InvariantCulture) / 3;
        int segment = bossHp == 0 ? 3 : (int)((Convert.ToDouble(boss["max"], System.Globalization.CultureInfo.InvariantCulture) - bossHp) / per) + 1;
        Assert.Equal(segment, bar.CurIndex);
        Assert.Equal(Enumerable.Range(2, segment - 1), ((LuaTable)boss["segments"]).Values.Cast<object>().Select(Convert.ToInt32));
        // the right side's uids start at 101
        bool leftWon = (string)Battle["result"] == "left";
        var losers = field.hero_data_dict.Where(h => h.Key > 100 == leftWon).Select(h => (h.Key, h.Value)).ToList();
        Assert.NotEmpty(losers);
        Assert.All(losers, l => Assert.Equal(0, l.Value.UI!.cur_hp));
        world.Run(1.5f);
        // the last blow's fall plays out under the result window
        Assert.Contains(Received(), e => e.EndsWith(" die", StringComparison.Ordinal));
        Assert.All(losers, l => Assert.False(l.Value.root!.Owner.ActiveSelf, $"the fallen hero {l.Key} is still shown"));

        var heroRoots = field.hero_data_dict.Values.Select(h => h.root!.Owner).ToList();
        GameLogic.Instance.ReGameStart(false);
        world.Pump(() => world.Broadcasts(3) == 2 && world.FirstScreen != null);
        world.Run(0.2f);

        Assert.Empty(Battlefield.Instance.hero_data_dict);
        Assert.Null(Battlefield.Instance.BatEven);
        Assert.Null(BattlefieldTools.Instance);
        Assert.All(heroRoots, o => Assert.True(o.IsDestroyed));
        Assert.Empty(BatPool.Instance.free_dict);
        // the only tweens left are the walks of the new first screen's idle field
        Assert.Equal(OnHookLogic.Instance.dict.Values.Count(h => h.tweener.IsAlive), Tweens.Count);
        Assert.Null(UIManager.Instance!.GetRoot(0)!.Find("BattleScreen"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Five_a_side_stand_with_every_bar_clear_of_every_other_and_inside_the_field()
    {
        using var world = new LaunchWorld(fixture.Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        GameLua.Instance.luaenv!.DoString("""
            local game = require 'Game/loop'
            local rows = {}
            for i = 1, 5 do rows[i] = game.at_level(game.tables.hero[(i - 1) % 3 + 1], 1) end
            require('UI/battle_screen').show(rows, rows, nil, nil, 3)
            """, "chunk");
        // everyone home, the first attacker not yet on its way
        world.Pump(() => Received().Count(e => e.StartsWith("arrive ", StringComparison.Ordinal)) == 10);

        var bars = Battlefield.Instance.hero_data_dict.OrderBy(h => h.Key).Select(h =>
        {
            Rect Of(string path) => ((UINode)h.Value.root!.Find("follow_root/head/" + path)!).ScreenBounds;
            Rect frame = Of("frame"), badge = Of("level_badge");
            return (Uid: h.Key, Bar: Rect.MinMax(MathF.Min(frame.X, badge.X), MathF.Min(frame.Y, badge.Y), MathF.Max(frame.XMax, badge.XMax), MathF.Max(frame.YMax, badge.YMax)));
        }).ToList();
        Assert.Equal(10, bars.Count);
        // the window is 1280 x 720 (y up); its top 60 pixels hold the speed switch, Skip and the boss bar
        Assert.All(bars, b => Assert.True(b.Bar.X >= 0 && b.Bar.XMax <= 1280 && b.Bar.Y >= 0 && b.Bar.YMax <= 660, $"hero {b.Uid}'s bar {b.Bar} leaves the field"));
        foreach (var a in bars)
            foreach (var b in bars.Where(b => b.Uid > a.Uid))
                Assert.False(a.Bar.Overlaps(b.Bar), $"the bars of {a.Uid} {a.Bar} and {b.Uid} {b.Bar} overlap");
        Assert.Empty(world.Errors);
    }
}
