/*
 * Runs the segmented boss health bar in a headless battle fixture and checks its sprite, fill
 * amount and segment callbacks. Bar builds the component over a small test atlas; each test sets a
 * start with Init, queues targets with AddParam and steps time until the drain has gone through.
 * Segment numbers rise as the bar drains, and the percentage falls within each segment.
 */
using Client.Tests.res;

namespace Client.Tests.battle;

public sealed class BossBarTests
{
    /// <summary>A boss bar over a real atlas of three segment sprites "seg0" to "seg2".</summary>
    sealed class Bar : IDisposable
    {
        readonly BattleFixture f = new();
        public readonly List<int> Told = new();

        public Bar(int total = 3)
        {
            Graphics.Images = new SizeCodec();
            var atlas = "res/image/atlas/boss";
            // The texture is 48 by 8, so the three 16-wide sprites cover it side by side at x 0,
            // 16 and 32.
            f.Ui.AddAsset(atlas, "segs.png", BundleAssetType.Texture, "48,8"u8.ToArray());
            for (int i = 0; i < 3; i++)
                f.Ui.AddAsset(atlas, "seg" + i, BundleAssetType.Sprite, BundleAssetJson.Sprite("segs.png", new Rect(i * 16, 0, 16, 8)));
            f.Ui.OpenBundles();
            var image = UIBuild.FillImage(UIBuild.Node("Boss", f.Ui.Win), Color.White);
            Com = image.SceneObject.AddComponent<MultipleHPCom>();
            (Com.AtlasName, Com.ImageNameHead, Com.Total) = ("boss", "seg", total);
            Com.call_back = Told.Add;
        }

        public MultipleHPCom Com { get; }
        public string? Sprite => Com.image!.Sprite?.Name;
        public void Step(float seconds) => f.Step(seconds, 0.05f);
        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void Draining_through_segments_cycles_the_three_sprites_and_tells_each_new_segment()
    {
        using var bar = new Bar();
        var com = bar.Com;
        Assert.Same(com.GetComponent<UIImage>(), com.image);
        com.Init(1, 1);
        Assert.Equal("seg0", bar.Sprite);
        Assert.Equal(1, com.image!.FillAmount);

        var seen = new List<string?> { bar.Sprite };
        com.AddParam(4, 0.5f);
        for (int frame = 0; frame < 60; frame++)
        {
            // Steps a single 0.05 s frame between looks, so a sprite shown only briefly is still
            // recorded; 60 frames give the drain 3 s.
            bar.Step(0.05f);
            if (bar.Sprite != seen[^1]) seen.Add(bar.Sprite);
        }
        Assert.Equal([2, 3, 4], bar.Told);
        // Segment n shows sprite (n - 1) % 3, so segment 4 comes round to seg0.
        Assert.Equal(["seg0", "seg1", "seg2", "seg0"], seen);
        Assert.Equal(4, com.CurIndex);
        Assert.Equal(0.5f, com.image.FillAmount);
        Assert.Null(com.CurStatus);
    }

    [Fact]
    public void A_far_target_drains_faster_queued_targets_follow_in_turn_and_one_behind_the_bar_is_dropped()
    {
        using var bar = new Bar();
        var com = bar.Com;
        com.Init(1, 1);
        // three segments away from an empty queue: three times the speed
        com.AddParam(3, 0.5f);
        Assert.Equal(3 * com.speed, com.use_speed);
        // queued behind it: the first counts from the bar's segment, the next from the one queued before it
        com.AddParam(3, 0.2f);
        com.AddParam(4, 0.9f);
        // From segment 1 to 3 counts 3 - 1 + 1 = 3 segments, from the queued 3 to 4 counts 4 - 3 +
        // 1 = 2.
        Assert.Equal([3f, 2f], com.list.Select(p => p.speed));
        bar.Step(0.1f);
        // Six bar lengths a second for 0.1 s leave 0.4 of segment 1.
        Assert.Equal(1 - 0.1f * 6, com.CurPercentage, 3);
        bar.Step(4);
        Assert.Equal((4, 0.9f), (com.CurIndex, com.CurPercentage));
        Assert.Null(com.CurStatus);

        // healing on the current segment fills up; a target on a segment already passed goes nowhere
        com.AddParam(4, 1);
        bar.Step(1);
        Assert.Equal(1, com.CurPercentage);
        com.AddParam(2, 0.3f);
        bar.Step(1);
        Assert.Equal((4, 1f), (com.CurIndex, com.CurPercentage));
        Assert.Null(com.CurStatus);
        Assert.Empty(com.list);
    }

    [Fact]
    public void Without_a_sprite_count_the_segment_number_names_the_sprite()
    {
        using var bar = new Bar(total: 0);
        bar.Com.Init(3, 0.4f);
        // With a total of 0 nothing wraps: segment 3 takes index 3 - 1 = 2.
        Assert.Equal("seg2", bar.Sprite);
        Assert.Equal(0.4f, bar.Com.image!.FillAmount);
    }
}
