using Client;
using NLua;

namespace EndToEnd.Tests;

/// <summary>The first screen's idle battle, driven by the sample scripts against the real local server.</summary>
public sealed class IdleBattleTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public IdleBattleTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        // Has to follow Reset, which puts the shared answers back; the with expression copies
        // them, so other tests keep theirs.
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    /// <summary>
    /// A repeated require returns the module table that the scripts already use. It is fetched on
    /// each access, so after a restart it comes from the new environment.
    /// </summary>
    static LuaTable Idle => (LuaTable)GameLua.Instance.luaenv!.DoString("return require 'UI/idle_field'", "chunk")[0];

    /// <summary>
    /// Copies the log into a list, so that events arriving later do not change what is being
    /// checked.
    /// </summary>
    static List<string> Received() => ((LuaTable)Idle["log"]).Values.Cast<object>().Select(o => (string)o).ToList();

    [Fact]
    public void The_heroes_fight_waves_on_the_first_screen_and_a_restart_leaves_nothing_of_the_idle_scene()
    {
        using var world = new LaunchWorld(fixture.Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        var logic = OnHookLogic.Instance;
        Assert.Equal(new uint[] { 1, 2, 3, 101, 102 }, logic.dict.Keys.Order());
        Assert.True(OnHookBattlefieldTools.need_update);

        world.Pump(() => (long)Idle["wave"] >= 2, seconds: 60);

        var received = Received();
        // the first wave walks in before anyone strikes
        Assert.Equal(new[] { "arrive 101", "arrive 102" }, received.Take(2).Order());
        // a strike: the attacker's keyed event, then its finished action
        int key = received.FindIndex(e => e.StartsWith("key ", StringComparison.Ordinal));
        string attacker = received[key].Split(' ')[1];
        Assert.Contains($"end {attacker} ", received.Skip(key + 1).First(e => e.StartsWith($"end {attacker} ", StringComparison.Ordinal)));
        // the foes of the first wave fell and faded: hidden, still registered until replaced
        Assert.Equal(2, received.Count(e => e is "end 101 die" or "end 102 die"));
        Assert.True((long)Idle["kills"] >= 2);
        // the idle gold the field shows is the client's count of the server's idle earnings
        Assert.Equal(GameLua.Instance.luaenv!.DoString("return require('UI/game_text').get('idle_gold', require('Net/player').idle_gold())")[0],
            world.Text(world.FirstScreen!, "Idle/Gold"));
        Assert.DoesNotContain(received, e => e.StartsWith("end ", StringComparison.Ordinal) && (e.EndsWith(" hit", StringComparison.Ordinal) || e.EndsWith(" idle", StringComparison.Ordinal)));
        Assert.NotEmpty(OnHookBattlefieldTools.Instance!.word_free_list.Concat(OnHookBattlefieldTools.Instance.word_use_list));

        var figures = logic.dict.Values.Select(h => h.root!.Owner).ToList();
        GameLogic.Instance.ReGameStart(false);
        world.Pump(() => world.Broadcasts(3) == 2 && world.FirstScreen != null);
        world.Run(0.2f);

        // the old figures are gone; the new scripts built their own field
        Assert.All(figures, o => Assert.True(o.IsDestroyed));
        Assert.All(OnHookLogic.Instance.dict.Values, h => Assert.False(h.root!.Owner.IsDestroyed));
        Assert.Equal(1L, (long)Idle["wave"]);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_developer_tools_button_opens_the_effect_preview_whose_check_reports_on_the_sample_effects()
    {
        using var world = new LaunchWorld(fixture.Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        GM? gm = null;
        world.FirstScreen!.Root.ForEachInHierarchy(n => gm ??= n.Owner.GetComponent<GM>());
        gm!.OnPointerClick(null!);
        var tools = UIManager.Instance!.GetRoot(0)!.Find("DevTools")!;
        Assert.False(OnHookLogic.Instance.dict[1].root!.Owner.ActiveInHierarchy); // the idle field is hidden under the tools
        Assert.False(gm.SceneObject.ActiveInHierarchy); // and the GM button, in the corner the preview's buttons take

        LaunchWorld.Click(tools.Find("EffectPreview")!);
        world.Run(0.1f);
        var opp = (EffectOpp)((LuaTable)GameLua.Instance.luaenv!.DoString("return require 'UI/dev_tools'", "chunk")[0])["opp"];
        opp.PlayWithEffects("skill");
        world.Run(0.5f);
        Assert.All(opp.fx_root!.Node.Children, e => Assert.True(e.Owner.ActiveSelf));
        var report = opp.Check();
        Assert.Equal(report, world.Text(tools, "Tips"));
        Assert.Contains("检测完成:slash", report);
        Assert.Contains("<<位置不归零>>\n特效名字:glow", report);
        Assert.DoesNotContain("特效名字:slash", report);

        LaunchWorld.Click(tools.Find("Close")!);
        world.Run(0.1f);
        Assert.True(OnHookLogic.Instance.dict[1].root!.Owner.ActiveInHierarchy);
        Assert.True(gm.SceneObject.ActiveInHierarchy);
        Assert.Empty(world.Errors);
    }
}
