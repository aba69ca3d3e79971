using System.Globalization;

namespace Client;

// Hits, floating words, fades, moves and animations of one hero.
public sealed partial class Battlefield
{
    /// <summary>
    /// When an animation is named: plays it (looping for "hitfly") and pushes the background 0.2 s away
    /// from the hitter (to the left for a right-hand hero); in every case then the damage number.
    /// </summary>
    public void Hit(uint uid, uint value, string? hit_action_name, bool is_crit)
    {
        if (!TryHero(uid, out var hero)) return;
        if (!string.IsNullOrEmpty(hit_action_name))
        {
            hero.OBJ?.SetAnimation(hit_action_name, hit_action_name == BatConst.action_hitfly, 0);
            BatBg.Instance?.Run(uid > 100);
        }
        hero.UI?.Hit(value, is_crit);
    }

    public void ShowGoneWordHP(uint uid, uint value, bool is_crit)
    {
        if (TryHero(uid, out var hero)) hero.UI?.ShowGoneWordHP(value, is_crit);
    }

    public void Restore(uint uid, uint value, float delay_show_time)
    {
        if (TryHero(uid, out var hero)) hero.UI?.Restore(value, delay_show_time);
    }

    public void ShowGoneWordRestore(uint uid, uint value, float delay_show_time)
    {
        if (TryHero(uid, out var hero)) BattlefieldTools.Instance?.ShowGoneWordRestore(value, hero.UI?.gone_word, delay_show_time);
    }

    public void ShowGoneText(uint uid, string? content, string? color_top, string? color_bottom)
    {
        if (TryHero(uid, out var hero)) hero.UI?.ShowGoneText(content, color_top, color_bottom);
    }

    public void Miss(uint uid)
    {
        if (TryHero(uid, out var hero)) hero.UI?.Miss();
    }

    public void Flash(uint uid)
    {
        if (TryHero(uid, out var hero)) hero.OBJ?.Flash();
    }

    /// <summary>The bars' fade, then the model's: kinds 1 to 6 (see <see cref="BatHeroBase.DoFade(uint)"/>).</summary>
    public void DoFade(uint uid, uint ntype)
    {
        if (!TryHero(uid, out var hero)) return;
        hero.UI?.DoFade(ntype);
        hero.OBJ?.DoFade(ntype);
    }

    /// <summary>A hero that can be revived fades to 30 % and comes back; the others fade out and are hidden.</summary>
    public void Die(uint uid, bool can_revival) => DoFade(uid, can_revival ? 2u : 1u);

    public void Move(uint uid, float x, float y, float z, float sacle, float duration)
    {
        if (TryHero(uid, out var hero)) hero.OBJ?.MoveToXY(x, y, z, sacle, duration);
    }

    public void ChangePosition(uint uid, float x, float y, float duration)
    {
        if (TryHero(uid, out var hero)) hero.OBJ?.ChangePosition(x, y, duration);
    }

    public void SetPosition(uint uid, float x, float y, float z, float scale)
    {
        if (TryHero(uid, out var hero)) hero.OBJ?.SetPosition(x, y, z, scale);
    }

    public void SetScale(uint uid, float scale)
    {
        if (TryHero(uid, out var hero)) hero.OBJ?.SetScale(scale);
    }

    public void SetTurn(uint uid, bool need_turn)
    {
        if (TryHero(uid, out var hero)) hero.OBJ?.SetTurn(need_turn);
    }

    /// <summary>Plays the animation on track 0 and shows the hero.</summary>
    public void SetAnimation(uint uid, string? animation_name, bool loop)
    {
        if (!TryHero(uid, out var hero)) return;
        if (!string.IsNullOrEmpty(animation_name)) hero.OBJ?.SetAnimation(animation_name, loop, 0);
        SetHeroActive(uid, true);
    }

    /// <summary>Skill slot 1 is "atk", 2 is "skill", any other n is "skill" followed by n − 2.</summary>
    public void SetAnimationSkill(uint uid, int index, bool loop) => SetAnimation(uid, SkillAnimation(index), loop);

    public static string SkillAnimation(int index) => index switch
    {
        1 => BatConst.action_atk,
        2 => BatConst.action_skill,
        _ => BatConst.action_skill + (index - 2).ToString(CultureInfo.InvariantCulture),
    };
}
