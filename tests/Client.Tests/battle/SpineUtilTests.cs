/*
 * Exercises SpineUtil's animation helpers on an animation state built from the battle fixture's
 * skeleton. The one test goes from valid arguments to null or empty ones and then turns the
 * utility's logging off and on. UtilName and BLog are static, so the order of the steps decides
 * what is logged and under which prefix.
 */
using Client.Tests.common;

namespace Client.Tests.battle;

public sealed class SpineUtilTests
{
    [Fact]
    public void Animations_play_and_mix_out_on_any_state_and_missing_arguments_are_logged_with_a_null_entry()
    {
        using var world = new BattleWorld();
        using var log = new LogCapture();
        var state = new AnimationState(new AnimationStateData(SkeletonJson.Read(BattleFixture.Skeleton, "dummy")));
        SpineUtil.UtilName = "hero";

        // The last argument is the track: the returned entry is the one GetCurrent(1) then
        // reports.
        var entry = SpineUtil.PlayAnimation(state, "atk", false, 1)!;
        Assert.Equal("atk", entry.AnimationName);
        Assert.Same(entry, state.GetCurrent(1));
        Assert.Equal(0.3f, SpineUtil.SetEmptyAnimation(state, 1, 0.3f)!.MixDuration, 3);

        Assert.Null(SpineUtil.PlayAnimation(null, "atk", false));
        Assert.Null(SpineUtil.PlayAnimation(state, "", false));
        Assert.Null(SpineUtil.SetEmptyAnimation(null));
        Assert.Equal([
            "<color=#FF0000>Error hero：</color>：PlayAnimation animation state is null",
            "<color=#FF0000>Error hero：</color>：PlayAnimation animation name is null or empty",
            "<color=#FF0000>Error hero：</color>：PlayAnimation animation state is null",
        ], log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));

        // switched off, it says nothing at all
        SpineUtil.BLog = false;
        // UseLog is on here, so only BLog can be what silences the next two calls.
        GameConst.UseLog = true;
        SpineUtil.Log("quiet");
        Assert.Null(SpineUtil.PlayAnimation(null, "atk", false));
        // Lines holds all levels, so a count still at 3 covers both the ordinary line and the
        // null-state error.
        Assert.Equal(3, log.Lines.Count);
        SpineUtil.BLog = true;
        SpineUtil.Log("said");
        Assert.Equal("hero：said", log.Lines[^1].Message);
    }
}
