using System.Globalization;

namespace Client;

/// <summary>
/// The one object through which the scripts drive what a battle scene shows: they register every
/// combatant under a numeric uid (above 100 the right-hand side), then ask for animations, moves, hits,
/// floating numbers, fades, effects and movies; in return it hands them arrivals (event 1), finished
/// animations (event 2) and every event keyed into a skeletal animation.
/// </summary>
public sealed partial class Battlefield : Single<Battlefield>
{
    public delegate void DBatEven(int even_id, uint uid, string? param);

    public Dictionary<uint, BatHeroData> hero_data_dict = new();
    public DBatEven? BatEven;
    public DelegateUintIntFloatString? BatActionEven;
    /// <summary>The battle scene's movie component while it exists.</summary>
    public IBattleMovie? movie_com;

    /// <summary>Registers the hero on the node trans, builds its model and bars, and starts "idle"; a hero already under uid is cleared first.</summary>
    public void AddHeroUI(uint uid, string res_spine, uint index, float head_dis, float idle_dis, int sortingOrder, Node? trans)
    {
        if (hero_data_dict.TryGetValue(uid, out var old))
        {
            Util.LogWarning("AddHeroUI hero_data_dict has exist, uid = " + uid.ToString(CultureInfo.InvariantCulture));
            ClearHero(old);
        }
        var data = new BatHeroData();
        hero_data_dict[uid] = data;
        data.Init(uid, res_spine, index, head_dis, idle_dis, sortingOrder, trans);
    }

    public void InitUI(uint uid, int sortingOrder, int level, int anger, int hp_cur, int hp_max, string? sz_characteristic)
    {
        if (!TryHero(uid, out var hero)) return;
        hero.OBJ?.InitModel(sortingOrder);
        hero.UI?.InitUI(level, anger, hp_cur, hp_max, sz_characteristic);
        if (!BatHeroData.IsDragon(uid)) SetHeroActive(uid, true);
    }

    /// <summary>
    /// The pace of the battle: the loop's time scale, so moves, animations, floating words and cut-ins
    /// all run speed times as fast (1 the normal pace, 2 double); the battle screen puts 1 back when it
    /// closes, as a restart does.
    /// </summary>
    public void SetSpeed(float speed) => EngineLoop.Current.Time.TimeScale = speed > 0 ? speed : 1;

    /// <summary>Whether the hero is on the field; a missing one is reported with the scripts' stack.</summary>
    public bool HasHero(uint uid)
    {
        if (hero_data_dict.TryGetValue(uid, out var hero) && hero != null) return true;
        LogError("hero not exist, hero id = " + uid.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    bool TryHero(uint uid, out BatHeroData hero)
    {
        hero = null!;
        if (!HasHero(uid)) return false;
        hero = hero_data_dict[uid];
        return true;
    }

    /// <summary>
    /// Every hero stopped and hidden, the field emptied, the effects in use back in the pool; the hero
    /// objects stay for the scripts. A cut-in still playing is released first, so the hero it froze is
    /// resumed while it is on the field, not told later about a field it has left.
    /// </summary>
    public void ClearField()
    {
        movie_com?.ClearAll();
        foreach (var hero in hero_data_dict.Values)
        {
            ClearHero(hero);
            if (hero.root != null && SceneObject.IsAlive(hero.root.Owner)) hero.root.Owner.SetActive(false);
        }
        hero_data_dict.Clear();
        BatPool.Instance.Clear();
    }

    /// <summary>The field cleared and the pooled effects destroyed; the scripts' callbacks let go (also on restart).</summary>
    public void Destroy()
    {
        ClearField();
        BatPool.Instance.Destroy();
        BatEven = null;
        BatActionEven = null;
        BattlefieldTools.UpdateTime = null;
        BattlefieldTools.need_update = false;
    }

    /// <summary>Every hero stopped and its object destroyed; the effect pool is not touched.</summary>
    public void DestroyRes()
    {
        foreach (var hero in hero_data_dict.Values)
        {
            ClearHero(hero);
            if (hero.root != null && SceneObject.IsAlive(hero.root.Owner)) hero.root.Owner.Destroy();
        }
        hero_data_dict.Clear();
    }

    static void ClearHero(BatHeroData hero)
    {
        hero.OBJ?.Clear();
        hero.UI?.StopFade();
    }

    public void SetHeroActive(uint uid, bool active)
    {
        if (TryHero(uid, out var hero) && hero.root != null) UIUtil.SetTfActive(hero.root, active);
    }

    public void SetActiveUI(uint uid, bool boo)
    {
        if (TryHero(uid, out var hero)) hero.UI?.SetActiveUI(boo);
    }

    public void SetActiveSpine(uint uid, bool boo)
    {
        if (TryHero(uid, out var hero)) hero.SetActiveSpine(boo);
    }

    public void SetHeroLayer(uint uid, int layer)
    {
        if (TryHero(uid, out var hero)) hero.OBJ?.SetHeroLayer(layer);
    }

    public void UpdateHeroHp(uint uid, int new_hp)
    {
        if (TryHero(uid, out var hero)) hero.UI?.UpdateHp(new_hp);
    }

    public void UpdateHeroAnger(uint uid, int new_anger)
    {
        if (TryHero(uid, out var hero)) hero.UI?.UpdateAnger(new_anger);
    }

    public void UpdateHeroBuff(uint uid, string? buffs)
    {
        if (TryHero(uid, out var hero)) hero.UI?.UpdateBuff(buffs);
    }

    public void MoveEndEven(uint uid) => BatEven?.Invoke(1, uid, null);

    public void AnimationEndEven(uint uid, string? action_name) => BatEven?.Invoke(2, uid, action_name);

    public void AnimationEven(uint uid, int int_param, float float_param, string? string_param) =>
        BatActionEven?.Invoke(uid, int_param, float_param, string_param);

    public void BatEvenFunction(int even_id, uint uid, string? even_param) => BatEven?.Invoke(even_id, uid, even_param);

    /// <summary>
    /// A new clone under parent of the effect template at <see cref="BatConst.res_fx_root"/> + path,
    /// loaded through the loading facade; none when the template cannot be had.
    /// </summary>
    public SceneObject? LoadPrefab(string path, Node? parent)
    {
        var template = LoadUtil.LoadGameObject(BatConst.res_fx_root + path);
        return template == null ? null : Templates.Instantiate(template, parent);
    }

    static void LogError(string log)
    {
        Util.LogError("Battle area error: " + log);
        GameLua.Traceback();
    }
}
