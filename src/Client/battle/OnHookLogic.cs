namespace Client;

/// <summary>
/// The idle scene's figures by uid and its bridge to the scripts: they drive the figures through
/// it and hear back arrivals (<see cref="move_end"/>), finished actions (<see cref="dis"/>) and keyed
/// animation events (<see cref="diifs"/>). A restart starts it afresh.
/// </summary>
public sealed class OnHookLogic : Single<OnHookLogic>
{
    public DelegateUint? move_end;
    public DelegateUintString? dis;
    public DelegateUintIntFloatString? diifs;
    public Dictionary<uint, OnHookHero> dict = new();

    /// <summary>On restart: no figure, script callback or idle tick of the old scripts is left.</summary>
    public static void Destroy()
    {
        clear();
        OnHookBattlefieldTools.need_update = false;
        OnHookBattlefieldTools.UpdateTime = null;
    }

    /// <summary>Registers the figure under its uid (replacing one there) and starts it idling.</summary>
    public void AddHero(OnHookHero hero)
    {
        if (hero.uid == 0) Util.LogError("添加英雄错误 uid = 0");
        if (dict.TryGetValue(hero.uid, out var old) && old != hero) old.DieEndHide(); // the old figure stops reporting
        dict[hero.uid] = hero;
        hero.SetAction(BatConst.action_idle, true);
    }

    public bool HasHero(uint uid)
    {
        if (dict.ContainsKey(uid)) return true;
        Util.LogError("挂机英雄不存在，uid = " + uid);
        return false;
    }

    public void SetAction(uint uid, string name, bool loop)
    {
        if (HasHero(uid)) dict[uid].SetAction(name, loop);
    }

    public void SetLayer(uint uid, int layer)
    {
        if (HasHero(uid)) dict[uid].SetLayer(layer);
    }

    public void Move(uint uid, float x, float y, float z, float duration)
    {
        if (HasHero(uid)) dict[uid].MoveToXY(x, y, z, duration);
    }

    public void SetTurn(uint uid, bool turn)
    {
        if (HasHero(uid)) dict[uid].SetTurn(turn);
    }

    public void DieFade(uint uid)
    {
        if (HasHero(uid)) dict[uid].DieFade();
    }

    /// <summary>A timed effect on the figure: parent_type 101 under its "fixed_root/fx_root", 102 under "ui_center"; others play nothing.</summary>
    public void PlayFx(uint uid, uint fx_uid, int sorting_order, uint parent_type, float scale)
    {
        if (!HasHero(uid)) return;
        var hero = dict[uid];
        var parent = parent_type switch { 101 => hero.fx_root, 102 => hero.center_root, _ => null };
        if (parent_type is 101 or 102) BatPool.Instance.PlayFx(parent, fx_uid, sorting_order, scale);
    }

    /// <summary>The figure plays "hit" once and a damage number rises over its "ui_center".</summary>
    public void Hit(uint uid, uint value, bool is_cirt)
    {
        if (!HasHero(uid)) return;
        SetAction(uid, BatConst.action_hit, false);
        OnHookBattlefieldTools.Instance?.ShowGoneWordHit(value, is_cirt, dict[uid].center_root);
    }

    public void MoveEnd(uint uid) => move_end?.Invoke(uid);

    public void HandleEven(uint uid, int num, float f, string str) => diifs?.Invoke(uid, num, f, str);

    public void SpineComplete(uint uid, string name)
    {
        if (name == BatConst.action_idle || name == "run") return;
        dis?.Invoke(uid, name);
    }
}
