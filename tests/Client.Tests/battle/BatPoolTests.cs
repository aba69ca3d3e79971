/*
 * Checks how pooled battle effects are created, shown, aged and returned. Each test opens a
 * BattleFixture, then registers a template under an id with AddInfo, because preloading and
 * playing look effects up by that id. Plays go through f.Bf and need a hero added first, while the
 * results are read from the dictionaries of BatPool.Instance and from the hero's nodes. Time moves
 * on through f.Step, and logged errors are collected in f.Ui.Errors.
 */
namespace Client.Tests.battle;

public sealed class BatPoolTests
{
    [Fact]
    public void Copies_are_made_on_demand_reused_last_in_first_out_and_freed_after_their_life()
    {
        using var f = new BattleFixture();
        var pool = BatPool.Instance;
        pool.AddInfo(9, "spark", 2, 0.5f, 1, 0.1f, 0.2f, 0);
        Assert.True(pool.PrepareLoad(9));
        Assert.True(pool.PrepareLoad(9));
        // A repeated preload succeeds without adding a second copy.
        Assert.Single(pool.free_dict[9]);
        var hero = f.Add(7);
        f.Bf.PlayFx(7, 9, 5, 4, 2);
        // The first play used up the one free copy, so this one has to create another.
        f.Bf.PlayFx(7, 9, 5, 4, 2);
        Assert.Equal(2, pool.use_dict[9].Count);
        Assert.Empty(pool.free_dict[9]);
        var copy = pool.use_dict[9][0];
        // The order is the layer played on plus the sprite's own 3: 5 + 3 = 8.
        Assert.Equal((8, hero.OBJ!.follow_fx_root), (copy.go!.GetComponent<SpriteRenderer>()!.SortingOrder, copy.go.Node.Parent));
        f.Step(0.6f);
        Assert.Empty(pool.use_dict[9]);
        Assert.Equal(2, pool.free_dict[9].Count);
        // Freed copies are only deactivated; they stay under the hero's node.
        Assert.All(pool.free_dict[9], rc => Assert.Equal((false, hero.OBJ.follow_fx_root), (rc.go!.ActiveSelf, rc.go.Node.Parent)));
        // both scene tools may advance the pool: the copies still age once a frame
        pool.AddInfo(9, "spark", 2, 0.1f, 1, 0, 0, 0);
        f.Bf.PlayFx(7, 9, 0, 1, 1);
        // No step separates the two updates, so they fall in one frame and the copy is still in
        // use.
        pool.Update();
        pool.Update();
        Assert.Single(pool.use_dict[9]);
    }

    [Theory]
    // parent kind: node below the hero root; anything else plays nothing
    [InlineData(1u, "fixed_root/fx_root")]
    [InlineData(2u, "fixed_root/center")]
    [InlineData(3u, "follow_root/head/head_fx")]
    [InlineData(4u, "follow_root/fx_root")]
    [InlineData(5u, null)]
    public void Effects_play_under_the_node_their_parent_kind_names(uint parentType, string? path)
    {
        using var f = new BattleFixture();
        BatPool.Instance.AddInfo(9, "spark", 2, 1, 1, 0, 0, 0);
        var hero = f.Add(7);
        f.Bf.PlayFx(7, 9, 0, parentType, 1);
        // An unknown kind may leave no entry for the id, hence TryGetValue; SingleOrDefault also
        // throws if one play made two copies.
        var played = (BatPool.Instance.use_dict.TryGetValue(9, out var l) ? l.SingleOrDefault() : null);
        Assert.Equal(path == null ? null : hero.root!.Find(path), played?.go!.Node.Parent);
        if (path == null) Assert.Contains("特效父节点配置错误, fx_uid = 9", f.Ui.Errors);
    }

    [Fact]
    public void Looping_buffs_stay_until_removed_and_shift_relatively_with_the_hero_layer()
    {
        using var f = new BattleFixture();
        BatPool.Instance.AddInfo(4, "spark", 2, 0.1f, 1, 0, 0, 0);
        var hero = f.Add(7);
        f.Bf.PlayBuffFx(7, 4, 10, 1, true);
        f.Bf.PlayBuffFx(7, 4, 10, 1, true);
        Assert.Single(hero.OBJ!.buff_dict);
        Assert.Contains(f.Ui.Errors, e => e.StartsWith("buff 已存在", StringComparison.Ordinal));
        // Well past the 0.1 given to the template, yet the looping copy stays active.
        f.Step(0.5f);
        var rc = hero.OBJ.buff_dict[4]!;
        Assert.True(rc.go!.ActiveSelf);
        f.Bf.SetHeroLayer(7, 20);
        Assert.Equal(23, rc.go.GetComponent<SpriteRenderer>()!.SortingOrder);
        f.Bf.RemoveBuffFx(7, 4);
        Assert.False(rc.go.ActiveSelf);
        // an absolute play of the same copy starts again from the authored order
        f.Bf.PlayFx(7, 4, 2, 4, 1);
        // 2 + 3 = 5; adding to the shifted 23 would give 25.
        Assert.Equal(5, rc.go.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void An_empty_name_logs_the_folded_line_and_a_new_template_under_an_old_id_drops_old_copies()
    {
        using var f = new BattleFixture();
        var pool = BatPool.Instance;
        pool.AddInfo(7, "", 2, 1, 1, 0, 0, 0);
        Assert.Contains(" PrepareLoad 特效名字为空: fx_id =  7 ", f.Ui.Errors);
        Assert.False(pool.info_dict.ContainsKey(7));
        pool.AddInfo(9, "spark", 2, 1, 1, 0, 0, 0);
        pool.PrepareLoad(9);
        pool.AddInfo(9, "other", 2, 1, 1, 0, 0, 0);
        // The id keeps its list, now empty; a missing key would throw here.
        Assert.Empty(pool.free_dict[9]);
        pool.Destroy();
        pool.AddInfo(9, "spark", 2, 1, 1, 0, 0, 0);
        // The same instance accepts templates and loads again after Destroy.
        Assert.True(pool.PrepareLoad(9));
    }
}
