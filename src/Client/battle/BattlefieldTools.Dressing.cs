using System.Numerics;

namespace Client;

// The skill banner of the battle scene tools.
public sealed partial class BattlefieldTools
{
    /// <summary>Channel values of the scripts (0..255) to colour units.</summary>
    const float ChannelUnit = 0.003922f;

    /// <summary>The skill banner, set in the scene.</summary>
    public SceneObject? skill_bg;
    /// <summary>The raw image of the banner's child "RawImage", found on first use.</summary>
    public UIRawImage? skill_rawbg;

    Tween skill_bg_fade;

    UIRawImage? SkillRawBg => skill_rawbg ??= skill_bg?.Node.Find("RawImage")?.Owner.GetComponent<UIRawImage>();

    /// <summary>
    /// Shows the banner darkened and turned r degrees, its particles tinted between the two colours
    /// (channels 0..255). A banner without particles is shown untinted.
    /// </summary>
    public void ShowSkillBg(float r, float r1, float g1, float b1, float a1, float r2, float g2, float b2, float a2)
    {
        if (skill_bg == null) return;
        skill_bg_fade.Cancel();
        if (SkillRawBg is { } raw) raw.Color = Color.Black;
        var emitters = skill_bg.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);
        if (emitters.Count > 0)
        {
            var tint = emitters[0].StartColor;
            tint.Min = new Color(r1 * ChannelUnit, g1 * ChannelUnit, b1 * ChannelUnit, a1 * ChannelUnit);
            tint.Max = new Color(r2 * ChannelUnit, g2 * ChannelUnit, b2 * ChannelUnit, a2 * ChannelUnit);
            foreach (var e in emitters) e.StartColor = tint;
        }
        skill_bg.Node.LocalEulerAngles = new Vector3(0, 0, r);
        skill_bg.SetActive(true);
    }

    public void HideSkillBg()
    {
        if (skill_bg == null) return;
        skill_bg_fade.Cancel();
        skill_bg.SetActive(false);
    }

    /// <summary>Brightens the banner's image to white over duration, then calls fun and hides the banner.</summary>
    public void FadeHideSkillBg(float duration, DelegateNull? fun)
    {
        if (skill_bg == null) return;
        skill_bg_fade.Cancel();
        var banner = skill_bg;
        void Done()
        {
            fun?.Invoke();
            banner.SetActive(false);
        }
        if (SkillRawBg is not { } raw)
        {
            Done();
            return;
        }
        skill_bg_fade = Tweens.TintWidget(raw, Color.White, duration).WhenDone(Done);
    }
}
