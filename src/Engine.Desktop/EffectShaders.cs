/*
 * Compiles one GPU program per draw effect and keeps them in an array indexed by the effect's enum
 * value. `DrawState` picks a program through the indexer and sets its cut-off whenever the effect
 * or the value changes, since each program holds its own uniforms. The outline program also needs
 * the texel size of the texture being drawn. Construction and disposal both need the window's
 * graphics context, so they belong between opening and closing the window.
 */
using System.Text;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The fragment shaders of the draw effects (grey, dark, outline, and a plain one for a cut-off
/// alone), on Raylib's default vertex shader. Each drops pixels whose alpha is below its cut-off.
/// </summary>
internal sealed unsafe class EffectShaders : IDisposable
{
    /// <summary>
    /// `#version` has to come first in the source, so every body is appended after this text.
    /// </summary>
    const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform float cutoff;
        out vec4 finalColor;
        """;

    /// <summary>
    /// The tint's alpha counts towards the test: texture alpha 0.8 under tint alpha 0.5 gives 0.4,
    /// dropped at cut-off 0.5. At cut-off 0 nothing is dropped, as the comparison is strict.
    /// </summary>
    const string Plain = Header + """
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < cutoff) discard;
            finalColor = c;
        }
        """;

    /// <summary>
    /// The weights sum to 1, so white stays white, while pure red becomes a grey of 0.299.
    /// </summary>
    const string Grey = Header + """
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < cutoff) discard;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(l), c.a);
        }
        """;

    const string Dark = Header + """
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < cutoff) discard;
            finalColor = vec4(c.rgb * 0.45, c.a);
        }
        """;

    // a dark rim one texel wide around whatever has ink
    const string Outline = Header + """
        void main() {
            vec4 c = texture(texture0, fragTexCoord);
            float n = max(max(texture(texture0, fragTexCoord + vec2(texelSize.x, 0.0)).a,
                              texture(texture0, fragTexCoord - vec2(texelSize.x, 0.0)).a),
                          max(texture(texture0, fragTexCoord + vec2(0.0, texelSize.y)).a,
                              texture(texture0, fragTexCoord - vec2(0.0, texelSize.y)).a));
            float o = max(c.a, n);
            vec3 rgb = o > 0.0 ? c.rgb * fragColor.rgb * (c.a / o) : vec3(0.0);
            if (o * fragColor.a < cutoff) discard;
            finalColor = vec4(rgb, o * fragColor.a);
        }
        """;

    /// <summary>
    /// A further effect needs a larger array here and in `cutoffLocs`, and a load in the
    /// constructor.
    /// </summary>
    readonly Shader[] shaders = new Shader[4];
    /// <summary>
    /// Looked up per program, because a uniform's location is valid only in the program it was
    /// queried from.
    /// </summary>
    readonly int[] cutoffLocs = new int[4];
    readonly int texelSizeLoc;

    public EffectShaders()
    {
        shaders[(int)DrawEffect.None] = Load(Plain);
        shaders[(int)DrawEffect.Grey] = Load(Grey);
        shaders[(int)DrawEffect.Dark] = Load(Dark);
        shaders[(int)DrawEffect.Outline] = Load(Outline);
        fixed (byte* name = "texelSize\0"u8) texelSizeLoc = Raylib.GetShaderLocation(shaders[(int)DrawEffect.Outline], (sbyte*)name);
        fixed (byte* name = "cutoff\0"u8)
            for (int i = 0; i < shaders.Length; i++) cutoffLocs[i] = Raylib.GetShaderLocation(shaders[i], (sbyte*)name);
    }

    static Shader Load(string fragment)
    {
        // `GetBytes` adds no terminator, and the native side reads up to a zero byte, hence the
        // appended one.
        fixed (byte* fs = Encoding.UTF8.GetBytes(fragment + "\0")) return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
    }

    public Shader this[DrawEffect e] => shaders[(int)e];

    /// <summary>Tells the outline shader the texel size of the texture it samples.</summary>
    public void SetTexelSize(int width, int height)
    {
        // Texture coordinates run from 0 to 1, so one texel of a 256 x 128 texture is (1/256,
        // 1/128).
        var v = new System.Numerics.Vector2(1f / width, 1f / height);
        Raylib.SetShaderValue(shaders[(int)DrawEffect.Outline], texelSizeLoc, &v, ShaderUniformDataType.Vec2);
    }

    /// <summary>Sets the alpha below which an effect's shader drops pixels.</summary>
    public void SetCutoff(DrawEffect e, float value) =>
        Raylib.SetShaderValue(shaders[(int)e], cutoffLocs[(int)e], &value, ShaderUniformDataType.Float);

    public void Dispose()
    {
        for (int i = 0; i < shaders.Length; i++) Raylib.UnloadShader(shaders[i]);
    }
}
