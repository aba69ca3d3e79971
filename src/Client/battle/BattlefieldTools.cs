namespace Client;

/// <summary>
/// The battle scene's tools component: pools and animates the floating words (damage and healing
/// numbers, miss marks, floating texts, flash objects), advances the effect pool, and raises the
/// scripts' per-frame battle tick, in that order, once per frame.
/// </summary>
public sealed partial class BattlefieldTools : Component
{
    static BattlefieldTools? _Instance;
    /// <summary>The battle field's root node, set by the scripts.</summary>
    public static Node? FieldRoot;
    /// <summary>The scripts' per-frame tick is on.</summary>
    public static bool need_update;
    /// <summary>The scripts' per-frame tick, given the frame's delta time.</summary>
    public static DelegateFloat? UpdateTime;

    public static BattlefieldTools? Instance => Alive(_Instance) ? _Instance : null;

    public SceneObject? word_tpl, miss_tpl, text_tpl, flash_tpl;
    public List<GoneWordData> word_use_list = new(), word_free_list = new();
    public List<GoneDataBase> miss_use_list = new(), miss_free_list = new();
    public BatGoneText gone_text_helper = new();
    public GoneGameObject gone_game_obejct = new();

    static bool Alive(BattlefieldTools? t) => t != null && !t.IsDestroyed;

    protected override void OnCreate()
    {
        _Instance = this;
        var pool_root = SingleMonoRoot.Instance.BatGoneTextRoot ?? SingleMonoRoot.Root;
        gone_text_helper.pool_root = pool_root;
        gone_game_obejct.pool_root = pool_root;
    }

    public void ShowGoneWordHit(uint value, bool is_crit, Node? parent)
    {
        if (GetGoneWordData(parent) is not { } word)
        {
            Util.LogError("错误逻辑，飘字对象为空对象");
            return;
        }
        word.Hit(value, is_crit);
        word.Run();
    }

    public void ShowGoneWordRestore(uint value, Node? parent, float delay_show_time)
    {
        if (GetGoneWordData(parent) is not { } word)
        {
            Util.LogError("错误逻辑，飘字对象为空对象");
            return;
        }
        word.Restore(value, delay_show_time);
        word.Run();
    }

    public void ShowGoneMiss(Node? trans) => GetGoneMissData(trans)?.Run();

    public void ShowGoneText(string? content, Node? parent, string? color_top, string? color_bottom, float delay_show_time)
    {
        if (text_tpl == null) return;
        gone_text_helper.tmp = text_tpl;
        gone_text_helper.GoneText(parent, content, color_top, color_bottom, delay_show_time);
    }

    public void GoneGameObject(Node? parent)
    {
        if (flash_tpl == null) return;
        gone_game_obejct.tmp = flash_tpl;
        gone_game_obejct.Run(parent);
    }

    GoneWordData? GetGoneWordData(Node? parent) => Take(word_free_list, word_use_list, word_tpl, parent);

    GoneDataBase? GetGoneMissData(Node? trans) => Take(miss_free_list, miss_use_list, miss_tpl, trans);

    /// <summary>
    /// The oldest free word whose node still exists, under parent; else a new clone of the template.
    /// Words whose node is gone are dropped, each with the error dropped when one is given.
    /// </summary>
    internal static T? Take<T>(List<T> free, List<T> use, SceneObject? template, Node? parent, string? dropped = null) where T : GoneDataBase, new()
    {
        T? word = null;
        while (free.Count > 0)
        {
            var candidate = free[0];
            free.RemoveAt(0);
            if (!candidate.CheckNode())
            {
                if (dropped != null) Util.LogError(dropped);
                continue;
            }
            word = candidate;
            word.node!.SetParent(parent, false);
            break;
        }
        if (word == null)
        {
            if (!SceneObject.IsAlive(template)) return null;
            word = new T();
            word.Init(Templates.Clone(template!, parent).Node);
        }
        use.Add(word);
        return word;
    }

    protected override void OnFrame()
    {
        float dt = SceneObject.Loop.Time.DeltaTime;
        Advance(word_use_list, word_free_list, dt, Node);
        Advance(miss_use_list, miss_free_list, dt, Node);
        gone_text_helper.Update();
        gone_game_obejct.Update();
        BatPool.Instance.Update();
        if (need_update) UpdateTime?.Invoke(dt);
    }

    internal static void Advance<T>(List<T> use, List<T> free, float dt, Node pool) where T : GoneDataBase
    {
        for (int i = 0; i < use.Count;)
        {
            if (use[i].Update(dt))
            {
                i++;
                continue;
            }
            Free(use[i], free, pool);
            use.RemoveAt(i);
        }
    }

    /// <summary>
    /// An item back in its free list, moved under pool (the tools' own node) so that it outlives the
    /// figure it floated over: a figure that falls is destroyed with its children.
    /// </summary>
    internal static void Free<T>(T item, List<T> free, Node pool) where T : GoneDataBase
    {
        if (item.CheckNode()) item.node!.SetParent(pool, false);
        free.Add(item);
    }

    /// <summary>Every word on screen hidden and back in its pool, texts and flash objects freed; miss marks stay as they are.</summary>
    public void Release()
    {
        foreach (var word in word_use_list)
            if (word.Hide()) Free(word, word_free_list, Node);
        word_use_list.Clear();
        gone_text_helper.FreeAll();
        gone_game_obejct.FreeAll();
    }

    /// <summary>The floating texts and flash objects destroyed.</summary>
    public void DestroyPools()
    {
        gone_text_helper.DestroyAll();
        gone_game_obejct.DestroyAll();
    }

    protected override void OnDeactivate() => Release();

    protected override void OnDestroyed()
    {
        DestroyPools();
        if (_Instance == this) _Instance = null;
    }
}
