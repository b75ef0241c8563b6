/*
 * Compiles the built-in shaders on demand and binds them with their uniform values for a draw.
 * Begin gets the program for the shader's kind, compiling it on first use in the current GL
 * context, and sets matrix, tint, texture and stripe values; End unbinds it after the draw.
 * StripePhase is shared state that must be set before Begin reads it. Programs are freed when the
 * context announces that it is closing.
 */
using System.Numerics;
using Huebook.Engine.Core;
using RL = Raylib_cs;

namespace Huebook.Engine.Rendering;

/// <summary>The built-in shader programs on the GPU with their uniform locations.</summary>
internal static unsafe class GpuShaders
{
    private sealed class Program
    {
        public RL.Shader Shader;
        public int Mvp, Color, Texture, StripeColor, StripeWidth, StripePhase;
    }

    /// <summary>
    /// The stripes' diagonal index of the current target's first pixel (<see cref="Shader.StripePhase"/>), set by
    /// whoever sets up a camera's or a cached image's viewport.
    /// </summary>
    public static long StripePhase;

    /// <summary>
    /// Indexed by the numeric value of ShaderKind, so a new kind needs a larger array and a case in
    /// Get.
    /// </summary>
    private static readonly Program?[] programs = new Program?[3];
    private static int generation = -1;

    static GpuShaders()
    {
        GpuContext.Closing += ReleaseAll;
    }

    private static Program Get(ShaderKind kind)
    {
        // Programs from another context generation are dropped without unloading, since their ids
        // mean nothing in this one.
        if (generation != GpuContext.Generation)
        {
            Array.Clear(programs);
            generation = GpuContext.Generation;
        }
        var p = programs[(int)kind];
        if (p is not null) return p;
        var fs = kind switch
        {
            ShaderKind.VertexColor => Shader.VertexColorFragment,
            ShaderKind.Textured => Shader.TexturedFragment,
            _ => Shader.HighlightFragment,
        };
        var s = RL.Raylib.LoadShaderFromMemory(Shader.VertexSource, fs);
        // The result is cached even after a failure, so the error is logged once per context and
        // not on each draw.
        if (s.Id == 0 || s.Id == RL.Rlgl.GetShaderIdDefault()) Log.Error($"Shader {kind} did not compile; drawing with the default shader.");
        p = new Program
        {
            Shader = s,
            Mvp = RL.Raylib.GetShaderLocation(s, "mvp"),
            Color = RL.Raylib.GetShaderLocation(s, "colDiffuse"),
            Texture = RL.Raylib.GetShaderLocation(s, "texture0"),
            StripeColor = RL.Raylib.GetShaderLocation(s, "_StripeColor"),
            StripeWidth = RL.Raylib.GetShaderLocation(s, "_StripeWidth"),
            StripePhase = RL.Raylib.GetShaderLocation(s, "_StripePhase"),
        };
        programs[(int)kind] = p;
        return p;
    }

    /// <summary>Binds a program with its values; pair with <see cref="End"/>.</summary>
    public static void Begin(Shader shader, Material? material, in Matrix4x4 mvp, Color tint, uint textureId)
    {
        var p = Get(shader.Kind);
        // The program must be bound before any uniform is set, because uniform calls act on the
        // current program.
        RL.Rlgl.EnableShader(p.Shader.Id);
        // raylib matrices are column-vector: hand it the transpose of our row-vector matrix.
        RL.Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(mvp));
        var c = new Vector4(tint.R, tint.G, tint.B, tint.A);
        RL.Rlgl.SetUniform(p.Color, &c, (int)RL.ShaderUniformDataType.Vec4, 1);
        RL.Rlgl.ActiveTextureSlot(0);
        // Texture id 0 selects raylib's default white texture, which leaves the colours unchanged
        // when multiplied.
        RL.Rlgl.EnableTexture(textureId != 0 ? textureId : RL.Rlgl.GetTextureIdDefault());
        int unit = 0;
        // The sampler is given slot 0, where the texture was just bound. A location of -1 means
        // the program has no such uniform.
        if (p.Texture >= 0) RL.Rlgl.SetUniform(p.Texture, &unit, (int)RL.ShaderUniformDataType.Int, 1);
        if (shader.Kind == ShaderKind.Highlight && material is not null)
        {
            var sc = material.GetColor(Material.StripeColorProperty);
            var v = new Vector4(sc.R, sc.G, sc.B, sc.A);
            RL.Rlgl.SetUniform(p.StripeColor, &v, (int)RL.ShaderUniformDataType.Vec4, 1);
            float wdt = material.GetFloat(Material.StripeWidthProperty);
            RL.Rlgl.SetUniform(p.StripeWidth, &wdt, (int)RL.ShaderUniformDataType.Float, 1);
            // The phase depends on the stripe width as well as the target's position, so it is
            // worked out for each bind.
            float phase = Shader.StripePhaseIn(StripePhase, wdt);
            RL.Rlgl.SetUniform(p.StripePhase, &phase, (int)RL.ShaderUniformDataType.Float, 1);
        }
    }

    public static void End()
    {
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
    }

    /// <summary>
    /// Runs while the context is still active, as Closing is raised before it ends. The default
    /// shader belongs to raylib and is not unloaded.
    /// </summary>
    private static void ReleaseAll()
    {
        foreach (var p in programs)
        {
            if (p is not null && p.Shader.Id != 0 && p.Shader.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(p.Shader);
        }
        Array.Clear(programs);
    }
}
