using Client.Tests.lua;
using Client.Tests.ui;

namespace Client.Tests.battle;

/// <summary>
/// A battle scene over a real Lua state: the sample's hero and word templates, a small skeleton
/// "hero" ("idle", "move", "hit" and an "atk" with two keyed events), the tools component and the
/// pool root; every battle event the scripts would get is recorded in order.
/// </summary>
sealed class BattleFixture : IDisposable
{
    /// <summary>
    /// The clips have different lengths (idle 1 s, move 0.6, hit 0.3, die 0.5, atk 0.6), and tests
    /// pick their step times from them. The keys of "atk" at 0.2 s and 0.4 s leave a gap in which
    /// exactly one has fired; moving them breaks the expected event lists.
    /// </summary>
    public const string Skeleton = """
    {
      "bones": [ { "name": "root" }, { "name": "hip", "parent": "root", "y": 60 } ],
      "events": { "hit": { "int": 1 } },
      "animations": {
        "idle": { "bones": { "hip": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 5 } ] } } },
        "move": { "bones": { "hip": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.6, "angle": 5 } ] } } },
        "hit": { "bones": { "hip": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.3, "angle": 5 } ] } } },
        "die": { "bones": { "hip": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 80 } ] } } },
        "atk": {
          "bones": { "hip": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.6, "angle": 10 } ] } },
          "events": [ { "time": 0.2, "name": "hit", "int": 1 }, { "time": 0.4, "name": "hit", "int": 2, "string": "second" } ]
        }
      }
    }
    """;

    /// <param name="assets">Adds further assets to the packaged bundles before they are opened.</param>
    public BattleFixture(Action<UIToolkitFixture>? assets = null)
    {
        Ui = new UIToolkitFixture();
        string prefabs = Path.Combine(LuaFixture.SampleContent(), "bundles", "prefab", "battle");
        foreach (var name in new[] { "hero", "word", "miss", "gone_text" })
            Ui.AddTemplate("res/prefab/battle/" + name, File.ReadAllText(Directory.GetFiles(Path.Combine(prefabs, name))[0]));
        Ui.AddAsset("res/spine/hero/dummy/dummy_skeletondata", "dummy", BundleAssetType.SkeletonData, System.Text.Encoding.UTF8.GetBytes(Skeleton));
        foreach (var name in new[] { "spark", "other" })
            Ui.AddAsset("res/effect/battle/prefab/com", name, BundleAssetType.Template,
                System.Text.Encoding.UTF8.GetBytes("{ \"root\": { \"name\": \"" + name + "\", \"components\": [ { \"type\": \"SpriteRenderer\", \"fields\": { \"SortingOrder\": 3 } } ] } }"));
        assets?.Invoke(Ui);
        Ui.OpenBundles();
        Field = new SceneObject("Field").Node;
        var words = new SceneObject("Words", null, Field).Node;
        words.Owner.SetActive(false);
        Tools = new SceneObject("Tools", null, Field).AddComponent<BattlefieldTools>();
        Tools.word_tpl = UIUtil.LoadPrefab("res/prefab/battle/word", words);
        Tools.miss_tpl = UIUtil.LoadPrefab("res/prefab/battle/miss", words);
        Tools.text_tpl = UIUtil.LoadPrefab("res/prefab/battle/gone_text", words);
        BatPool.Instance.pool_root = Field;
        Battlefield.Instance.BatEven = (id, uid, param) => Events.Add($"{id} {uid} {param}");
        Battlefield.Instance.BatActionEven = (uid, i, f, s) => Events.Add($"key {uid} {i} {s}");
    }

    public UIToolkitFixture Ui { get; }
    public Node Field { get; }
    public BattlefieldTools Tools { get; }
    public List<string> Events { get; } = new();
    public Battlefield Bf => Battlefield.Instance;

    /// <summary>A hero on a fresh clone of the sample's hero template, its template root placed at (x, 0, 0).</summary>
    public BatHeroData Add(uint uid, float x = 0, int hp = 100)
    {
        var go = UIUtil.LoadPrefab("res/prefab/battle/hero", Field)!;
        go.Node.LocalPosition = new System.Numerics.Vector3(x, 0, 0);
        Bf.AddHeroUI(uid, "dummy", 1, 1.3f, 0.75f, 10, go.Node);
        // The same hp goes in twice, so with 200 a later UpdateHeroHp of 50 fills a quarter of the
        // bar.
        Bf.InitUI(uid, 0, 3, 0, hp, hp, "");
        return Bf.hero_data_dict[uid];
    }

    public void Step(float seconds, float dt = 1f / 60) => Ui.Step(seconds, dt);

    public void Dispose() => Ui.Dispose();
}
