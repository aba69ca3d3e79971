/*
 * Steps a battle fixture's clock and checks the floating words that hits, heals and plain texts
 * put over a hero. Each test builds its own BattleFixture, adds hero 7 and triggers a word through
 * f.Bf. Word state is read back through f.Tools, whose word_use_list and word_free_list keep
 * showing and finished words for reuse.
 */
namespace Client.Tests.battle;

public sealed class FloatingWordTests
{
    [Theory]
    // seconds after the hit: shown, scale, rise, opacity (grows at 3/s from 0.3, then rises 150/s and fades 2/s)
    [InlineData(0.1f, true, 0.6f, 0f, 1f)]
    [InlineData(0.3f, true, 1f, 7.5f, 0.9f)]
    [InlineData(0.6f, true, 1f, 52.5f, 0.3f)]
    [InlineData(0.8f, false, 1f, 75f, 0f)]
    public void A_damage_number_pops_in_grows_then_rises_and_fades(float at, bool shown, float scale, float rise, float alpha)
    {
        using var f = new BattleFixture();
        f.Add(7);
        f.Bf.Hit(7, 1234, "", true);
        var word = f.Tools.word_use_list.Concat(f.Tools.word_free_list).Single();
        Assert.Equal(("-1234", true, false), (word.tx_crit!.Text, word.go_crit_image!.ActiveSelf, word.go_hit!.ActiveSelf));
        // In 0.05 s steps the scale reaches 1 on the 0.25 s step (0.3 + 3 × 0.25 passes 1), so at
        // 0.6 s the word has risen 0.35 × 150 = 52.5 and faded to 1 − 0.35 × 2 = 0.3.
        f.Step(at, 0.05f);
        Assert.Equal(shown, word.node!.Owner.ActiveSelf);
        if (!shown) return;
        Assert.Equal(scale, word.node.LocalScale.X, 3);
        Assert.Equal(rise, word.cur_pos.Y, 2);
        Assert.Equal(alpha, word.cg!.Alpha, 3);
    }

    [Fact]
    public void A_heal_waits_its_delay_and_a_recycled_word_shows_at_once()
    {
        using var f = new BattleFixture();
        f.Add(7);
        f.Bf.Restore(7, 45, 0.5f);
        var word = f.Tools.word_use_list.Single();
        f.Step(0.45f, 0.05f);
        Assert.False(word.is_show);
        f.Step(0.1f, 0.05f);
        Assert.Equal(("+45", true), (word.tx_add!.Text, word.is_show));
        f.Step(1, 0.05f);
        f.Bf.Hit(7, 3, "", false);
        Assert.Same(word, f.Tools.word_use_list.Single());
        f.Step(0.05f, 0.05f);
        Assert.True(word.is_show);
    }

    [Fact]
    public void Floating_texts_on_one_hero_are_staggered()
    {
        using var f = new BattleFixture();
        var hero = f.Add(7);
        var delays = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            f.Bf.ShowGoneText(7, "t", "#ffffff", "ff0000");
            delays.Add(hero.UI!.delay_show_gone_text_time);
        }
        // Each text waits 0.25 s longer than the last, and the third wraps back to 0.
        Assert.Equal([0.25f, 0.5f, 0f, 0.25f], delays);
    }
}
