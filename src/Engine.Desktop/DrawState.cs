using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The drawing state of what was drawn last (scissor, blend mode, effect shader and its cut-off, the
/// outline's texel size); <see cref="Switch"/> changes only what the next drawing needs differently.
/// Every item draws through an effect shader, plain ones through the plain shader at cut-off 0.
/// </summary>
internal sealed class DrawState(EffectShaders effects)
{
    Engine.Rendering.BlendMode blend;
    DrawEffect effect;
    float cutoff;
    Rect? clip;
    Texture? outlined;
    bool upsideDown;

    /// <summary>The shader the next drawing uses.</summary>
    public Shader Shader => effects[effect];

    public DrawEffect Effect => effect;

    /// <summary>
    /// Starts drawing with nothing set; upsideDown when the screen's rows go bottom up in what is
    /// drawn to (a picture drawn as the screen is, see <see cref="RaylibRenderer"/>), so a scissor
    /// lands on the same rows.
    /// </summary>
    public void Begin(bool upsideDown = false)
    {
        this.upsideDown = upsideDown;
        blend = Engine.Rendering.BlendMode.Normal;
        effect = DrawEffect.None;
        cutoff = 0;
        clip = null;
        outlined = null;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        effects.SetCutoff(effect, 0);
        Raylib.BeginShaderMode(effects[effect]);
    }

    public void End()
    {
        Raylib.EndShaderMode();
        if (clip != null) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    void Scissor(int x, int y, int width, int height)
    {
        if (!upsideDown)
        {
            Raylib.BeginScissorMode(x, y, width, height);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    /// <summary>Whether an item with this texture and clip draws anything at all.</summary>
    public static bool Draws(Texture? texture, bool hasClip, Rect itemClip) =>
        texture is not { IsDisposed: true } && (!hasClip || (itemClip.Width > 0 && itemClip.Height > 0));

    /// <summary>Puts the scissor, blend mode, shader and its values in place for an item that draws.</summary>
    public void Switch(Texture? texture, bool hasClip, Rect itemClip, Engine.Rendering.BlendMode itemBlend, DrawEffect itemEffect, float itemCutoff)
    {
        Rect? wantClip = hasClip ? itemClip : null;
        if (wantClip != clip)
        {
            if (clip != null) Raylib.EndScissorMode();
            clip = wantClip;
            if (clip is Rect c) Scissor((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
        if (itemBlend != blend)
        {
            blend = itemBlend;
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(blend == Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        }
        if (itemEffect != effect)
        {
            Raylib.EndShaderMode();
            effect = itemEffect;
            outlined = null;
            effects.SetCutoff(effect, itemCutoff);
            cutoff = itemCutoff;
            Raylib.BeginShaderMode(effects[effect]);
        }
        else if (itemCutoff != cutoff)
        {
            Rlgl.DrawRenderBatchActive(); // what is batched still draws with the old cut-off
            effects.SetCutoff(effect, itemCutoff);
            cutoff = itemCutoff;
        }
        if (effect == DrawEffect.Outline && texture != null && texture != outlined)
        {
            Rlgl.DrawRenderBatchActive();
            effects.SetTexelSize(texture.Width, texture.Height);
            outlined = texture;
        }
    }
}
