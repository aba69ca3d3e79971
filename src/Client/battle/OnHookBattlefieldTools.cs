namespace Client;

/// <summary>
/// The idle scene's tools component: damage numbers and miss marks over the figures, pooled like the
/// battle's, then the effect pool's step and the scripts' per-frame tick, in that order, once per frame.
/// </summary>
public sealed class OnHookBattlefieldTools : Component
{
    static OnHookBattlefieldTools? _Instance;
    /// <summary>The scripts' per-frame tick is on.</summary>
    public static bool need_update;
    /// <summary>The scripts' per-frame tick in the idle scene, given the frame's delta time.</summary>
    public static DelegateFloat? UpdateTime;

    public static OnHookBattlefieldTools? Instance => _Instance is { IsDestroyed: false } t ? t : null;

    public SceneObject? word_tpl, miss_tpl;
    public List<GoneWordData> word_use_list = new(), word_free_list = new();
    public List<GoneDataBase> miss_use_list = new(), miss_free_list = new();

    protected override void OnCreate() => _Instance = this;

    public void ShowGoneWordHit(uint value, bool is_crit, Node? parent)
    {
        // free words wait under this node; one destroyed all the same is reported and dropped
        if (BattlefieldTools.Take(word_free_list, word_use_list, word_tpl, parent, dropped: "已删除，错误") is not { } word)
        {
            Util.LogError("错误逻辑，飘字对象为空对象");
            return;
        }
        word.Hit(value, is_crit);
        word.Run();
    }

    /// <summary>A miss mark under trans; a free mark whose node is gone is dropped, not reused.</summary>
    public void ShowGoneMiss(Node? trans) => BattlefieldTools.Take(miss_free_list, miss_use_list, miss_tpl, trans)?.Run();

    protected override void OnFrame()
    {
        float dt = SceneObject.Loop.Time.DeltaTime;
        BattlefieldTools.Advance(word_use_list, word_free_list, dt, Node);
        BattlefieldTools.Advance(miss_use_list, miss_free_list, dt, Node);
        BatPool.Instance.Update();
        if (need_update) UpdateTime?.Invoke(dt);
    }

    /// <summary>Every word on screen hidden and back in the pool; miss marks stay as they are.</summary>
    public void Release()
    {
        foreach (var word in word_use_list)
            if (word.Hide()) BattlefieldTools.Free(word, word_free_list, Node);
        word_use_list.Clear();
    }

    protected override void OnDeactivate() => Release();

    protected override void OnDestroyed()
    {
        if (_Instance == this) _Instance = null;
    }
}
