/*
 * Runs short Lua snippets against a live battle and checks what they did to the C# objects. Each
 * test builds its own BattleFixture, which sets up the shared Battlefield and BatPool instances
 * the snippets call, so it has to exist before any script runs. Snippets go through Ui.Eval, or
 * through Ui.Lua.Eval where their return values are checked; script failures are looked for in
 * Ui.Errors.
 */
using System.Numerics;
using System.Text;

namespace Client.Tests.battle;

/// <summary>The battle as the scripts drive it: every call goes through the real Lua state.</summary>
public sealed class BattleScriptTests
{
    /// <summary>A battle background with one layer 100 wide at x = 0, pushed 100 units a second (its speed 10 × the scroller's 10).</summary>
    static Node Background(BattleFixture f)
    {
        var layer = new SceneObject("layer", new UINode { SizeDelta = new Vector2(100, 100) }, f.Field).Node;
        var bg = new SceneObject("bg", null, f.Field);
        // Inactive while the list is filled, so BatBg first becomes active with its layer already
        // in place.
        bg.SetActive(false);
        bg.AddComponent<BatBg>().list.Add(new BatBgCom { target = layer });
        bg.SetActive(true);
        return layer;
    }

    [Theory]
    [InlineData(105u, "hit", -20f)] // a right-hand hero is hit: the background goes left for 0.2 s
    [InlineData(5u, "hit", 20f)]     // a left-hand one: to the right
    [InlineData(105u, "", 0f)]       // no animation named: the number only, no push
    public void A_hit_with_an_animation_pushes_the_background_away_for_a_fifth_of_a_second(uint uid, string action, float moved)
    {
        using var f = new BattleFixture();
        f.Add(uid);
        var layer = Background(f);
        f.Step(0.1f);

        f.Ui.Eval($"Battlefield.Instance:Hit({uid}, 50, '{action}', false)");
        // Outlasts the 0.2 s push, so the layer is measured after it has stopped.
        f.Step(0.5f);

        // 100 units a second for 0.2 s gives 20 units; precision 0 compares whole units, so -19.8
        // would pass for -20.
        Assert.Equal(moved, layer.LocalPosition.X, 0);
        Assert.Contains(f.Tools.word_use_list, w => w.tx_hit!.Text == "-50");
        Assert.Empty(f.Ui.Errors);
    }

    [Fact]
    public void The_preparing_loads_reach_every_named_sound_and_skeleton_and_name_what_is_missing()
    {
        // Assets must be added in this callback, because the fixture opens the bundles right after
        // it.
        using var f = new BattleFixture(ui =>
        {
            ui.AddClip("res/sound/shot/battle/slash", 0.1f);
            ui.AddClip("res/sound/shot/battle/boom", 0.1f);
            ui.AddClip("res/sound/cv/cheer", 0.1f);
            foreach (var hero in new[] { "a", "b" })
                ui.AddAsset($"res/spine/hero/{hero}/{hero}_skeletondata", hero, BundleAssetType.SkeletonData, Encoding.UTF8.GetBytes(BattleFixture.Skeleton));
        });
        var loaded = Single<BundleMananger>.Instance.bundle_dict;

        // The first two calls take short names joined by "?", so 'a?b' loads both a and b; the
        // last takes one full path.
        f.Ui.Eval("BatPool.Instance:PrepareLoadSpine('a?b'); BatPool.Instance:PrepareLoadSound('slash?boom'); BatPool.Instance:PrepareLoadSoundSingle('res/sound/cv/cheer')");
        // Checked before the ghost load, which is expected to log an error.
        Assert.Empty(f.Ui.Errors);
        foreach (var key in new[] { "res/spine/hero/a/a_skeletondata", "res/spine/hero/b/b_skeletondata", "res/sound/shot/battle/slash", "res/sound/shot/battle/boom", "res/sound/cv/cheer" })
            Assert.True(loaded.ContainsKey(key), key + " was not loaded");

        f.Ui.Eval("BatPool.Instance:PrepareLoadSpine('ghost')");
        Assert.Contains(f.Ui.Errors, e => e == "加载 bundle 不存在  path = res/spine/hero/ghost/ghost_SkeletonData");
    }

    [Fact]
    public void Scripts_reach_the_floating_word_classes_by_name()
    {
        using var f = new BattleFixture();
        f.Ui.Set("field", f.Field);

        var shown = f.Ui.Lua.Eval("""
            local word = GoneWordData()
            word:Init(UIUtil.LoadPrefab('res/prefab/battle/word', field).Node)
            word:Hit(80, true)
            local mark = GoneDataBase()
            mark:Init(UIUtil.LoadPrefab('res/prefab/battle/miss', field).Node)
            mark:Run()
            local text = GoneTextLGOE()
            return word.tx_crit.Text, word.go_hit.ActiveSelf, mark.node.LocalScale.X, text.life_time
            """);

        // Rounding absorbs float widening: 0.3f read as a double is about 0.30000001.
        Assert.Equal(new object[] { "-80", false, 0.3, 0.0 }, shown.Select(v => v is double x ? Math.Round(x, 3) : v));
        Assert.Empty(f.Ui.Errors);
    }
}
