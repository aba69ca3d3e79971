/*
 * Builds the sample content and opens the hero bundles straight from the result's Raw entries, so
 * the skeletons are checked as the client would load them. One test poses each skeleton and
 * measures its animations, events, cape and head height; another loads the same heroes from their
 * source folder and compares the parts. The last feeds broken recipes to a build in a temporary
 * workspace and reads the exception. The sample tests create the headless host and set the static
 * Graphics.Images before they build and load.
 */
using Engine.Desktop;

namespace ContentBuilder.Tests;

/// <summary>The sample heroes as the builder generates them from their recipes, read back as the client reads them.</summary>
public class HeroRecipeTests
{
    static readonly string[] Animations = ["idle", "move", "atk", "skill", "skill1", "hit", "hitfly", "die"];

    [Fact]
    public void Every_sample_hero_comes_with_the_battle_animations_keyed_events_and_a_cape_that_bends()
    {
        using var host = new HeadlessHost();
        var codec = new RaylibImageCodec();
        Graphics.Images = codec;
        var built = BundleBuild.Run(Workspace.Sample, codec);
        var heights = new Dictionary<string, float>();
        foreach (var hero in new[] { "swordsman", "archer", "mage", "golem" })
        {
            var bundle = Bundle.Open(built.Raw[$"res/spine/hero/{hero}/{hero}_skeletondata.res"], hero);
            Assert.Equal(hero, bundle.GetAllAssetNames()[0]);
            var asset = bundle.LoadAsset<SkeletonDataAsset>(hero)!;
            var data = asset.Data;
            // The right side is this same list with the missing names filtered out, so a missing
            // animation fails the test while an additional one in the data passes.
            Assert.Equal(Animations, Animations.Where(a => data.FindAnimation(a) != null));
            foreach (var action in new[] { "atk", "skill", "skill1" })
            {
                var events = data.FindAnimation(action)!.Events;
                Assert.True(events != null && events.Events.Count > 0 && events.Events.All(e => e.IntValue != 0), $"{hero} {action}: keyed events with non-zero integers");
            }

            var skeleton = new Skeleton(data);
            skeleton.SetSkin(Skin.DefaultName);
            Assert.All(skeleton.Slots, s => Assert.NotNull(s.Attachment?.Sprite));
            var cape = skeleton.FindSlot("cape")!;
            var mesh = Assert.IsType<MeshAttachment>(cape.Attachment);
            Assert.True(mesh.IsWeighted);
            // Two floats a vertex: x at v * 2 and y at v * 2 + 1. This first reading is the
            // baseline, so it has to be taken before the bone turns.
            var setup = new float[mesh.WorldVertexCount * 2];
            mesh.ComputeWorldVertices(cape, setup);
            // the cape's end turned: the bottom row moves further than the middle row, the top not at all
            skeleton.FindBone("cape_end")!.Rotation = 40;
            // The rotation set above is local to the bone; it reaches the mesh's vertices through
            // the world transforms, so these are updated before the second reading.
            skeleton.UpdateWorldTransform();
            var bent = new float[setup.Length];
            mesh.ComputeWorldVertices(cape, bent);
            // Sums the shifts along x and y: a vertex that goes 3 right and 4 down has moved 7.
            // Vertices 0, 2 and 4 stand for the top, middle and bottom rows.
            float Moved(int v) => MathF.Abs(bent[v * 2] - setup[v * 2]) + MathF.Abs(bent[v * 2 + 1] - setup[v * 2 + 1]);
            Assert.Equal(0, Moved(0), 3);
            Assert.True(Moved(4) > Moved(2) && Moved(2) > 0, $"{hero}: the cape does not bend");
            heights[hero] = skeleton.FindBone("head")!.WorldY;
        }
        // Compared after the loop because it needs two heroes: with the swordsman's head at 100,
        // the golem's must stand above 150.
        Assert.True(heights["golem"] > 1.5f * heights["swordsman"], "the golem is the large one");
    }

    [Fact]
    public void Every_sample_hero_read_loose_is_its_built_skeleton_with_every_part_drawn_at_its_size()
    {
        using var fresh = Client.ClientState.Fresh();
        using var host = new HeadlessHost();
        var codec = new RaylibImageCodec();
        Graphics.Images = codec;
        var built = BundleBuild.Run(Workspace.Sample, codec);
        // Points the loose loader at the source folder, which must happen before LoadInEditor is
        // called below.
        Client.EditorPathUtil.Init(Workspace.Sample, new HeroRecipeDrawing());
        foreach (var hero in new[] { "swordsman", "archer", "mage", "golem" })
        {
            var packed = Bundle.Open(built.Raw[$"res/spine/hero/{hero}/{hero}_skeletondata.res"], hero).LoadAsset<SkeletonDataAsset>(hero)!;
            // the path the battle asks for
            var loose = Client.EditorLoader.LoadInEditor<SkeletonDataAsset>(Client.BatPool.SpinePath(hero));
            Assert.True(loose != null, hero + ": not read loose");
            static List<(string, float, float)> Parts(SkeletonDataAsset asset)
            {
                var skeleton = new Skeleton(asset.Data);
                skeleton.SetSkin(Skin.DefaultName);
                // Slot order, names and sprite sizes all count in the comparison; the pixels
                // themselves are not compared. A slot without an attachment or sprite throws here.
                return skeleton.Slots.Select(s => (s.Data.Name, s.Attachment!.Sprite!.Rect.Width, s.Attachment.Sprite.Rect.Height)).ToList();
            }
            Assert.Equal(Parts(packed), Parts(loose));
        }
    }

    [Theory]
    [InlineData("""{ "weapon": "axe", "colors": {} }""", "weapon \"axe\" is none of sword, bow, staff")]
    [InlineData("""{ "weapon": "bow", "size": 9, "colors": {} }""", "size 9 lies outside 0.5..3")]
    [InlineData("""{ "weapon": "bow" }""", "not a hero recipe")]
    public void A_broken_recipe_fails_the_build_with_its_file_named(string json, string message)
    {
        using var w = new Workspace();
        w.Put("bundles/spine/hero/a/a.hero.json", json);
        var e = Assert.Throws<InvalidDataException>(() => BundleBuild.Run(w.Content, new RaylibImageCodec()));
        // The recipe is put under bundles/, but the message names it by its res/ path.
        Assert.StartsWith("res/spine/hero/a/a.hero.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }
}
