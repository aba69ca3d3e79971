using System.Numerics;
using Engine;
using Engine.Bundles;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Skeletal;
using Engine.UI;

namespace Client.Desktop;

/// <summary>
/// The sample heroes animating side by side (--scene skeleton): one hero per animation in a row, a
/// mirrored pair playing the same attack (the right one with a negative x scale), an archer that
/// cross-fades between moving and attacking, a marker kept on the front hand of the pair's left hero
/// by a bone follower, and the mage as a UI graphic in a clipped panel. The heroes come from their
/// bundles, "res/spine/hero/NAME/NAME_SkeletonData". Positions are exported so a screenshot can be
/// checked against them; the camera shows 72 screen pixels per world unit around the origin.
/// </summary>
public static class SkeletonScene
{
    public static readonly Color Background = Color.FromBytes(30, 34, 44);
    public static readonly Color MarkerColor = Color.FromBytes(255, 0, 255);
    public const float CameraSize = 5, HeroScale = 0.012f;
    /// <summary>Feet of the mirrored pair, the right one mirrored about the middle between them (a pixel edge, x = 1072).</summary>
    public static readonly Vector3 PairLeft = new(4.5f, 0.4f, 0), PairRight = new(7.5f, 0.4f, 0);
    public static readonly (string Hero, string Animation, Vector3 Feet)[] Row =
    [
        ("swordsman", "idle", new(-7.2f, 0.4f, 0)),
        ("archer", "move", new(-4.6f, 0.4f, 0)),
        ("mage", "skill", new(-2.0f, 0.4f, 0)),
        ("golem", "skill1", new(1.2f, 0.4f, 0)),
    ];
    public static readonly Vector3 CrossFadeFeet = new(-6, -4, 0);
    /// <summary>The panel holding the UI graphic, in screen pixels from the top-left.</summary>
    public static readonly Rect PanelRect = new(700, 440, 360, 250);
    public const string FollowedBone = "hand";

    public static string BundleFile(string packagedDataDir, string hero) =>
        Path.Combine(packagedDataDir, $"res/spine/hero/{hero}/{hero}_skeletondata.res");

    public static void Build(Scene scene)
    {
        var loop = EngineLoop.Current;
        new SceneObject("Camera").AddComponent<Camera2D>().Size = CameraSize;
        var assets = new Dictionary<string, SkeletonDataAsset>(StringComparer.Ordinal);
        SkeletonDataAsset Asset(string hero)
        {
            if (!assets.TryGetValue(hero, out var a))
                assets[hero] = a = Bundle.OpenFile(BundleFile(loop.Device.PackagedDataDir, hero)).LoadAsset<SkeletonDataAsset>(hero)
                    ?? throw new InvalidDataException($"no skeleton data in the bundle of {hero}");
            return a;
        }

        var canvas = new SceneObject("SkeletonCanvas", new UINode());
        canvas.AddComponent<UICanvas>().SortingOrder = -10;
        UIBuild.Image(UIBuild.Stretch("Background", canvas.Node), Background);

        foreach (var (hero, animation, feet) in Row) Hero(Asset(hero), hero + " " + animation, feet, 1).AnimationState!.SetAnimation(0, animation, true);

        var left = Hero(Asset("swordsman"), "pair left", PairLeft, 1);
        var right = Hero(Asset("swordsman"), "pair right", PairRight, -1);
        left.AnimationState!.SetAnimation(0, "atk", true);
        right.AnimationState!.SetAnimation(0, "atk", true);

        var marker = new SceneObject("hand marker");
        var dot = marker.AddComponent<SpriteRenderer>();
        dot.Sprite = new Sprite(Texture.Solid(10, 10, MarkerColor, "marker"));
        dot.SortingOrder = 10;
        var follower = marker.AddComponent<BoneFollower>();
        (follower.SkeletonRenderer, follower.BoneName) = (left, FollowedBone);

        CrossFading(Hero(Asset("archer"), "cross-fade", CrossFadeFeet, 1));

        var panelCanvas = new SceneObject("PanelCanvas", new UINode());
        panelCanvas.AddComponent<UICanvas>().SortingOrder = 20;
        var panel = UIBuild.Place("Panel", panelCanvas.Node, PanelRect);
        UIBuild.Image(panel, Color.FromBytes(60, 66, 84));
        panel.Owner.AddComponent<UIClipRect>();
        var spot = UIBuild.Node("Mage", panel);
        spot.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        spot.SizeDelta = new Vector2(120, 160);
        spot.Pivot = new Vector2(0.5f, 0);
        spot.AnchoredPosition = new Vector2(0, 20);
        var graphic = spot.Owner.AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = Asset("mage");
        graphic.Initialize(overwrite: true);
        graphic.AnimationState!.SetAnimation(0, "skill", true);
    }

    static SkeletonRenderer Hero(SkeletonDataAsset asset, string name, Vector3 feet, float facing)
    {
        var o = new SceneObject(name);
        o.Node.LocalPosition = feet;
        o.Node.LocalScale = new Vector3(facing, 1, 1);
        var r = o.AddComponent<SkeletonRenderer>();
        r.Scale = HeroScale;
        r.SkeletonDataAsset = asset;
        r.Initialize(overwrite: true);
        return r;
    }

    /// <summary>Two passes of moving, one attack, and again, each change cross-faded over 0.3 s.</summary>
    static void CrossFading(SkeletonRenderer hero)
    {
        var state = hero.AnimationState!;
        state.Data.SetMix("move", "atk", 0.3f);
        state.Data.SetMix("atk", "move", 0.3f);
        state.Complete += entry =>
        {
            if (entry.AnimationName == "move" && entry.CompletedLoops % 2 == 0) state.SetAnimation(0, "atk", false);
            else if (entry.AnimationName == "atk") state.SetAnimation(0, "move", true);
        };
        state.SetAnimation(0, "move", true);
    }
}
