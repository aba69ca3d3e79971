using System.Globalization;

namespace Client;

/// <summary>The head block over a battle hero: level, hit-point and anger bars, buff icons, attribute icon, and its floating words.</summary>
public sealed class BatHeroUI
{
    public BatHeroData data;
    public float scale = 1;
    public UIText? level_text;
    public float max_hp;
    public int cur_hp;
    public UIImage? hp_image;
    public int cur_anger;
    public UIImage? anger_image;
    public Node? characteristic, gone_word, ui_center;
    public UICanvasGroup? cg;
    public CloneCom? buff_com;
    public string[] buff_arr = Array.Empty<string>();
    public float delay_show_gone_text_time;
    public TweenSequence? do_fade_tween;

    public BatHeroUI(BatHeroData data) => this.data = data;

    bool Special => data.is_dragon;

    public void Init(Node? trans)
    {
        if (trans == null)
        {
            Util.LogError("BatHeroUI:" + "初始化错误， root 为 null");
            return;
        }
        cg = trans.Owner.GetComponent<UICanvasGroup>();
        level_text = trans.Find(BatConst.heroui_path_level)?.Owner.GetComponent<UIText>();
        hp_image = trans.Find(BatConst.heroui_path_hp)?.Owner.GetComponent<UIImage>();
        anger_image = trans.Find(BatConst.heroui_path_anger)?.Owner.GetComponent<UIImage>();
        buff_com = trans.Find(BatConst.heroui_path_buff_root)?.Owner.GetComponent<CloneCom>();
        characteristic = trans.Find("follow_root/head/characteristic");
        gone_word = trans.Find(BatConst.heroui_path_goneword);
        ui_center = trans.Find(BatConst.ui_center_path);
        if (buff_com != null) buff_com.fun = SetBuffIcon;
    }

    public void InitUI(int level, int anger, int hp_cur, int hp_max, string? sz_characteristic)
    {
        if (level_text != null) level_text.Text = level.ToString(CultureInfo.InvariantCulture);
        max_hp = hp_max;
        if (cg != null) cg.Alpha = 1;
        if (!Special)
        {
            // the attribute icon shows only for a hero that has one, never as an empty square
            bool has_characteristic = !string.IsNullOrEmpty(sz_characteristic);
            if (characteristic != null && has_characteristic) UIUtil.SetAtlasImage(characteristic, "sharefunction/shuxing", sz_characteristic!);
            characteristic?.Owner.SetActive(has_characteristic);
            data.trans_head?.Owner.SetActive(false);
        }
        UpdateHp(hp_cur);
        UpdateAnger(anger);
        UpdateBuff(null);
        SetActiveUI(true);
    }

    /// <summary>The bar fills hp_cur of the maximum; a maximum of 0 shows an empty bar.</summary>
    public void UpdateHp(int hp_cur)
    {
        if (Special) return;
        cur_hp = hp_cur;
        if (hp_image != null) hp_image.FillAmount = max_hp > 0 ? hp_cur / max_hp : 0;
        if (BatConst.ShowMpHp || Util.isEditor)
            data.tx_hp?.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", hp_cur, max_hp);
    }

    public void UpdateAnger(int anger_cur)
    {
        if (Special) return;
        cur_anger = anger_cur;
        if (anger_image != null) anger_image.FillAmount = BatConst.anger_max > 0 ? anger_cur / BatConst.anger_max : 0;
        if (BatConst.ShowMpHp || Util.isEditor)
            data.tx_mp?.Text = string.Format(CultureInfo.InvariantCulture, "{0}/100", anger_cur);
    }

    /// <summary>The buff row shows the icons named in buffs, separated by "?"; none for no text.</summary>
    public void UpdateBuff(string? buffs)
    {
        if (string.IsNullOrEmpty(buffs))
        {
            buff_arr = Array.Empty<string>();
            buff_com?.Clone(0);
            return;
        }
        buff_arr = buffs.Split('?');
        buff_com?.Clone(buff_arr.Length);
    }

    /// <summary>Item index (from 1) shows its buff's icon.</summary>
    public void SetBuffIcon(int index, Node? trans)
    {
        if (trans == null || index < 1 || index > buff_arr.Length) return;
        UIUtil.SetAtlasImage(trans, "sharefunction/buff", buff_arr[index - 1]);
    }

    public void SetActiveUI(bool boo)
    {
        if (!Special) data.trans_head?.Owner.SetActive(boo);
    }

    public void Hit(uint value, bool is_crit) => BattlefieldTools.Instance?.ShowGoneWordHit(value, is_crit, gone_word);

    public void ShowGoneWordHP(uint value, bool is_crit) => Hit(value, is_crit);

    public void Restore(uint value, float delay_show_time) => BattlefieldTools.Instance?.ShowGoneWordRestore(value, gone_word, delay_show_time);

    public void Miss() => BattlefieldTools.Instance?.ShowGoneMiss(ui_center);

    /// <summary>A floating text over the hero; successive ones wait 0.25, 0.5, 0, 0.25, ... seconds.</summary>
    public void ShowGoneText(string? content, string? color_top, string? color_bottom)
    {
        delay_show_gone_text_time = delay_show_gone_text_time > 0.25f ? 0 : delay_show_gone_text_time + 0.25f;
        BattlefieldTools.Instance?.ShowGoneText(content, ui_center, color_top, color_bottom, delay_show_gone_text_time);
    }

    /// <summary>
    /// Fades the head block: 1 and 3 out and hidden, 2 to 0.3 and back, 4 hidden at once, 5 in, 6 out
    /// but kept active. The running fade is stopped first, for every kind.
    /// </summary>
    public void DoFade(uint ntype)
    {
        StopFade();
        if (cg == null) return;
        float t = BatConst.do_fade_time;
        var go = cg.SceneObject;
        switch (ntype)
        {
            case 1 or 3: FadeTo(0, t, () => go.SetActive(false)); break;
            case 2: FadeTo(0.3f, t / 2, SetShow); break;
            case 4:
                cg.Alpha = 0;
                go.SetActive(false);
                break;
            case 5: SetShow(); break;
            case 6: FadeTo(0, t, null); break;
        }
    }

    /// <summary>The head block's object shown, its opacity up to 1.</summary>
    public void SetShow()
    {
        if (cg == null) return;
        cg.SceneObject.SetActive(true);
        FadeTo(1, BatConst.do_fade_time, null);
    }

    void FadeTo(float alpha, float duration, Action? done)
    {
        var group = cg!;
        var sequence = Tweens.NewSequence(this);
        sequence.Then(Tweens.FloatValue(group.Alpha, alpha, duration, a => group.Alpha = a, this));
        sequence.WhenDone(() =>
        {
            do_fade_tween = null;
            done?.Invoke();
        });
        do_fade_tween = sequence;
    }

    /// <summary>Stops the running fade without its completion (a cleared hero never comes back).</summary>
    public void StopFade()
    {
        if (do_fade_tween is { } f) f.Tween.Cancel();
        do_fade_tween = null;
    }
}
