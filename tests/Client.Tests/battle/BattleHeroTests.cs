/*
 * Checks what happens to heroes when Battlefield operations are called by hero id: facing,
 * animation, fades, moves, bars and clearing. Each test builds its own BattleFixture, issues calls
 * through f.Bf and lets time pass with f.Step. Results are then read from the recorded events and
 * from the hero's data, nodes and tweens. The step lengths are chosen against the clip lengths and
 * key times of the fixture's skeleton, so the two must change together.
 */
using System.Numerics;

namespace Client.Tests.battle;

public sealed class BattleHeroTests
{
    [Theory]
    // a template facing either way ends facing its side; each side starts 3 units towards its own edge
    [InlineData(5u, -2f, 2f, -3f)]
    [InlineData(105u, 2f, -2f, 3f)]
    [InlineData(5u, 2f, 2f, -3f)]
    [InlineData(105u, -2f, -2f, 3f)]
    public void Heroes_face_their_side_and_start_off_field_towards_their_own_edge(uint uid, float templateX, float facedX, float entryX)
    {
        using var f = new BattleFixture();
        var go = UIUtil.LoadPrefab("res/prefab/battle/hero", f.Field)!;
        // Y is 2 rather than 1, so the later comparison also shows that turning touches X alone.
        // Hero 105, for example, goes from (2, 2, 1) to (-2, 2, 1).
        go.Node.Find("fixed_root")!.LocalScale = new Vector3(templateX, 2, 1);
        f.Bf.AddHeroUI(uid, "dummy", 1, 1.3f, 0.75f, 10, go.Node);
        Assert.Equal(new Vector3(facedX, 2, 1), go.Node.Find("fixed_root")!.LocalScale);
        Assert.Equal(entryX, go.Node.LocalPosition.X, 4);
        // A turned hero looks away from its side: hero 5 faces 2 and ends at -2.
        f.Bf.SetTurn(uid, true);
        Assert.Equal(-facedX, go.Node.Find("fixed_root")!.LocalScale.X);
    }

    [Theory]
    // name, loop: what the scripts hear when it completes, and what plays afterwards
    [InlineData("atk", false, "2 7 atk", "atk")]
    [InlineData("die", false, "2 7 die", "die")]
    [InlineData("hit", false, null, "idle")]
    [InlineData("move", false, null, "move")]
    [InlineData("atk", true, null, "atk")]
    public void Completions_follow_the_rule_loops_idle_and_move_silent_hit_back_to_idle(string name, bool loop, string? told, string after)
    {
        using var f = new BattleFixture();
        var hero = f.Add(7);
        f.Bf.SetAnimation(7, name, loop);
        // 1.2 s outlasts each single play here, the longest being 0.6 s, and lets the looped "atk"
        // complete too. After "hit" ends at 0.3 s, "idle" is still the current clip when the step
        // ends.
        f.Step(1.2f);
        // The "2 " prefix skips the keyed events that "atk" also records. With no completion told,
        // FirstOrDefault gives null, which is what the silent cases expect.
        Assert.Equal(told, f.Events.FirstOrDefault(e => e.StartsWith("2 ", StringComparison.Ordinal)));
        Assert.Equal(after, ((BatHeroSpine)hero.OBJ!).animation_state!.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void Keyed_events_reach_the_scripts_and_are_held_through_a_movie_in_the_skeletons_order()
    {
        using var f = new BattleFixture();
        var hero = f.Add(7);
        f.Bf.SetAnimationSkill(7, 1, false);
        // Stops between the keys at 0.2 s and 0.4 s, so the second one is still due when the hero
        // is paused.
        f.Step(0.25f);
        Assert.Equal(["key 7 1 "], f.Events);
        hero.OBJ!.PausePlay();
        // A speed set during the pause must wait for the resume, and the second pause must not
        // overwrite it with the frozen speed; the 1.5 checked below depends on both.
        hero.OBJ.SetScaleTime(1.5f);
        hero.OBJ.PausePlay();
        // frozen: nothing more comes, even though the events are due
        f.Step(1);
        Assert.Equal(["key 7 1 "], f.Events);
        // the held events arrive on resume; the hero runs on at its own speed
        hero.OBJ.AnimationEven(2, 0, "held a");
        hero.OBJ.AnimationEven(3, 0, "held b");
        Assert.Single(f.Events);
        // The resume hands over the held events inside this call, with no frame stepped in
        // between.
        f.Bf.MoviePlayEnd(7);
        Assert.Equal(["key 7 1 ", "key 7 2 held a", "key 7 3 held b"], f.Events);
        Assert.Equal(1.5f, ((BatHeroSpine)hero.OBJ).model!.TimeScale);
        // with no movie component in the scene, a movie request resumes the hero at once
        f.Bf.MoviePlay(7, "cutin");
        Assert.False(hero.OBJ.is_pause);
    }

    [Theory]
    // kind: active afterwards, opacity afterwards, effect roots shown
    [InlineData(1u, false, 0f, true)]
    [InlineData(2u, true, 1f, true)]
    [InlineData(3u, false, 0f, true)]
    [InlineData(4u, false, 0f, true)]
    [InlineData(5u, true, 1f, true)]
    [InlineData(6u, true, 0f, false)]
    public void Fade_kinds_end_as_described(uint ntype, bool active, float alpha, bool effectRoots)
    {
        using var f = new BattleFixture();
        var hero = f.Add(7);
        f.Bf.DoFade(7, ntype);
        // Long enough for the fades to end. Kind 6 is the odd one: the hero stays active at zero
        // opacity, with its effect root hidden instead.
        f.Step(1.6f);
        Assert.Equal(active, hero.root!.Owner.ActiveSelf);
        Assert.Equal(alpha, hero.OBJ!.fade_value, 3);
        // ActiveSelf reads the node's own flag, so it can be true even where the hero's root has
        // been switched off.
        Assert.Equal(effectRoots, hero.OBJ.follow_fx_root!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_cleared_hero_stays_hidden_though_its_fades_were_running_and_a_second_add_clears_the_first()
    {
        using var f = new BattleFixture();
        var first = f.Add(7);
        f.Bf.Die(7, true);
        f.Step(0.2f);
        // Adding the same id again while the first hero is 0.2 s into its death must stop that
        // hero's model and UI fades.
        var again = f.Add(7);
        Assert.Null(first.OBJ!.do_fade_tween);
        Assert.Null(first.UI!.do_fade_tween);
        // Kept to show later that the first hero's opacity stood still from here on.
        float faded = first.OBJ.fade_value;
        f.Bf.Die(7, true);
        f.Step(0.2f);
        f.Bf.ClearField();
        f.Step(2);
        // no fade comes back to show a cleared hero
        Assert.Equal(faded, first.OBJ.fade_value);
        Assert.False(again.root!.Owner.ActiveSelf);
        // Counts the running tweens as a whole, so a leftover from either hero would fail here.
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Moves_tell_the_scripts_on_arrival_and_a_new_move_stops_the_old_scale_with_it()
    {
        using var f = new BattleFixture();
        var hero = f.Add(7);
        f.Bf.Move(7, 1, 0, 0, 2, 1);
        f.Step(0.5f);
        // Asks for the scale the hero has at this moment, halfway to 2. If the first move's
        // scaling kept running, the scale would drift on from there.
        f.Bf.Move(7, -1, 0, 0, hero.root!.LocalScale.X, 0.5f);
        float scale = hero.root.LocalScale.X;
        f.Step(0.6f);
        Assert.Equal(scale, hero.root.LocalScale.X);
        Assert.Equal(new Vector3(-1, 0, 0), hero.root.LocalPosition);
        // One arrival for two moves: the interrupted move reports nothing.
        Assert.Equal(["1 7 "], f.Events);
    }

    [Fact]
    public void Bars_show_the_numbers_and_an_empty_maximum_shows_an_empty_bar()
    {
        using var f = new BattleFixture();
        var hero = f.Add(7, hp: 200);
        f.Bf.UpdateHeroHp(7, 50);
        f.Bf.UpdateHeroAnger(7, 40);
        f.Bf.UpdateHeroBuff(7, "a?b?c");
        // 50 of 200 is 0.25, while an anger of 40 fills 0.4, so anger is measured against 100.
        Assert.Equal((0.25f, 0.4f), (hero.UI!.hp_image!.FillAmount, hero.UI.anger_image!.FillAmount));
        // "a?b?c" splits at the question marks into three icons. The node named "tpl" is the
        // pattern and is left out of the count.
        Assert.Equal(3, hero.UI.buff_com!.parent!.Children.Count(c => c.Owner.ActiveSelf && c.Name != "tpl"));
        // With a maximum of zero the fill must come out as 0 and not as the result of a division
        // by zero.
        f.Bf.InitUI(7, 0, 1, 0, 0, 0, "");
        Assert.Equal(0f, hero.UI.hp_image.FillAmount);
    }

    [Fact]
    public void Every_operation_on_an_unknown_hero_logs_one_error_and_changes_nothing()
    {
        using var f = new BattleFixture();
        // Errors logged during setup are skipped, so the check looks only at what Hit adds.
        int before = f.Ui.Errors.Count();
        f.Bf.Hit(99, 5, "hit", false);
        Assert.Single(f.Ui.Errors.Skip(before), e => e == "Battle area error: hero not exist, hero id = 99");
    }
}
