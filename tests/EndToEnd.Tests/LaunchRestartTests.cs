/*
 * Brings the client to the first screen, sends it back through a restart, by the sample's button
 * or by ReGameStart, and checks what the second run repeats, drops or keeps. Broadcast 3 serves as
 * the sign of arrival: a world counts it from the cold start on, so restart n is complete at n +
 * 1. Tests change static switches or pack files only after the first arrival, so that the restart
 * alone meets the change.
 */
using Client;
using DevServer;

namespace EndToEnd.Tests;

public sealed class LaunchRestartTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public LaunchRestartTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    DevServerHost Server => fixture.Server;

    [Fact]
    public void Three_restarts_from_the_first_screen_each_reach_it_again_without_an_error()
    {
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);

        for (int restart = 1; restart <= 3; restart++)
        {
            // The record keeps growing over the restarts; skipping what was there before leaves
            // this round's events.
            int events = world.AnalyticsEvents().Count;
            LaunchWorld.Click(world.FirstScreen!.Find("Restart")!);
            // the click shows at once that the game is on its way back: the waiting indicator, until the scripts run again
            Assert.True(UIComUtil.Instance!.wait_go_in!.ActiveSelf, "no waiting indicator after Restart");
            // The screen alone would not do, since right after the click the old one may still be
            // found.
            world.Pump(() => world.Broadcasts(3) == restart + 1 && world.FirstScreen != null);
            Assert.False(UIComUtil.Instance!.wait_go_in!.ActiveSelf, "the waiting indicator stayed up");

            Assert.True(GameLogic.Instance.is_regamestart);
            // Exactly one live first screen may hang under the root; nodes already destroyed but
            // still listed are passed over.
            Assert.Single(UIManager.Instance!.GetRoot(0)!.Owner.Node.Children, c => c.Owner.Name == "FirstScreen" && !c.Owner.IsDestroyed);
            Assert.Equal(
                ["reinit_show_bg_default", "reinit_kill_instances", "reinit_unload_assets", "reinit_gc",
                 "init_start_checkversion", "init_success_checkversion", "init_success_bugly", "init_load_lua_inner", "init_load_lua"],
                world.AnalyticsEvents().Skip(events));
        }
        // One version request for the cold start and one for each of the three restarts.
        Assert.Equal(4, Server.Requests.Count(r => r.Message == CheckVersion.MESSAGE));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void An_untracked_restart_sends_no_restart_events_and_drops_the_timers_scripts_had_pending()
    {
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        bool fired = false;
        Util.DelayCallback(0.5f, () => fired = true, 0);

        GameLogic.Instance.ReGameStart(false);
        world.Pump(() => world.Broadcasts(3) == 2 && world.FirstScreen != null);
        // The timer was due after 0.5 s, so by now it would have fired if the restart had kept it.
        world.Run(0.6f);

        Assert.False(fired);
        Assert.DoesNotContain(world.AnalyticsEvents(), e => e.StartsWith("reinit_", StringComparison.Ordinal));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void With_reloading_switched_off_by_the_scripts_the_launch_starts_them_on_the_packs_in_memory()
    {
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        GameConst.NeedReloadRes = false;

        // The restart is tracked on purpose: only then does the missing "reinit_unload_assets"
        // show that the step was skipped, and not merely unrecorded.
        GameLogic.Instance.ReGameStart(true);
        world.Pump(() => world.Broadcasts(3) == 2 && world.FirstScreen != null);

        Assert.Single(world.AnalyticsEvents(), "init_load_lua_inner"); // the script pack was read once, at the cold start
        Assert.DoesNotContain("reinit_unload_assets", world.AnalyticsEvents());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_script_pack_damaged_before_a_restart_leaves_no_script_of_the_previous_run_running()
    {
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        var path = FileUtils.Mapper(Single<BundleMananger>.Instance.InPath + GameConst.RES_LUA + GameConst.RES_END);
        var file = File.ReadAllBytes(path);
        var pack = FileUtils.DecrpytFileBytes(file);
        // Halves the unwrapped pack and wraps it again in the same envelope, so the file still
        // opens and the damage lies in the pack's own content.
        File.WriteAllBytes(path, FileUtils.WrapFileBytes(pack[..(pack.Length / 2)], FileUtils.EnvelopeOf(file)));

        GameLogic.Instance.ReGameStart(false);
        // Waits for the scripts' start, not for broadcast 3, which does not come again when the
        // pack is rejected.
        world.Pump(() => world.Lines.Count(l => l.Message == "launch: scripts start") == 2);

        Assert.Contains(world.Errors, e => e.StartsWith("lua pack rejected", StringComparison.Ordinal));
        Assert.Contains(world.Errors, e => e == "不存在 lua：fixcsharp/fixcsharp");
        // No callback of the former scripts may remain, or native code could still call into them.
        Assert.Null(GameLua.Instance._AccptCSharp);
        Assert.Equal(1, world.Broadcasts(3));
    }
}
