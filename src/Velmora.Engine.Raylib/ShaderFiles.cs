namespace Velmora.Engine.Raylib;

/// <summary>
/// The shader files of the renderer (GLSL 330, under assets/shaders next to the program) and the uniforms the
/// renderer sets in each. A full-screen effect's material picks its fragment shader by name: a material named
/// "bloom" draws with bloom.fs, its pass number in the uniform "pass".
/// </summary>
public static class ShaderFiles
{
    public const string LitVertex = "lit.vs";
    public const string LitFragment = "lit.fs";
    public const string UnlitFragment = "unlit.fs";
    public const string SkyVertex = "sky.vs";
    public const string SkyFragment = "sky.fs";
    public const string RainVertex = "rain.vs";
    public const string RainFragment = "rain.fs";
    public const string PostVertex = "post.vs";
    public const string CopyFragment = "copy.fs";
    public const string ShadowVertex = "shadow.vs";
    public const string ShadowFragment = "shadow.fs";

    /// <summary>Uniforms every full-screen pass receives besides the material's own properties.</summary>
    public const string PassUniform = "pass";
    public const string TexelSizeUniform = "_MainTex_TexelSize";
    /// <summary>Set to 1 in a pass that writes to the window when its edges are to be softened.</summary>
    public const string AntialiasUniform = "u_fxaa";

    /// <summary>The folder of the shader files.</summary>
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "assets", "shaders");

    /// <summary>The full path of a shader file; a missing file is an error that names it.</summary>
    public static string PathOf(string file)
    {
        var path = Path.Combine(Directory, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"shader file is missing: {path}", path);
        return path;
    }

    /// <summary>The text of a shader file with each <c>#include "name"</c> line replaced by the file of that name from
    /// the shader folder (one level: an included file includes nothing). A missing file names itself.</summary>
    public static string ReadSource(string file)
    {
        var lines = File.ReadAllLines(PathOf(file));
        var sb = new System.Text.StringBuilder();
        foreach (var line in lines)
        {
            var t = line.Trim();
            if (t.StartsWith("#include", StringComparison.Ordinal))
            {
                var name = t["#include".Length..].Trim().Trim('"');
                if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains(".."))
                    throw new InvalidDataException($"{file}: not a shader file to include: '{name}'");
                sb.Append(File.ReadAllText(PathOf(name))).Append('\n');
            }
            else sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary><paramref name="source"/> with a "#define" line for each of <paramref name="defines"/> ("NAME value")
    /// after its first line (the version line, which must stay first).</summary>
    public static string WithDefines(string source, IEnumerable<string> defines)
    {
        int eol = source.IndexOf('\n');
        string head = eol < 0 ? source + "\n" : source[..(eol + 1)];
        string rest = eol < 0 ? "" : source[(eol + 1)..];
        var sb = new System.Text.StringBuilder(head);
        foreach (var d in defines)
        {
            if (d.Length == 0 || d.Contains('\n') || !char.IsLetter(d[0]))
                throw new ArgumentException($"not a shader define: '{d}'", nameof(defines));
            sb.Append("#define ").Append(d).Append('\n');
        }
        return sb.Append(rest).ToString();
    }

    /// <summary>Defined (to the pass number) when a full-screen effect's program is made for one pass only.</summary>
    public const string PassDefine = "PASS_CONST";
    /// <summary>Defined (0 or 1) when a program that writes to the window is made with or without edge softening.</summary>
    public const string AntialiasDefine = "FXAA_CONST";

    /// <summary>Defined (1) when a full-screen pass that adds something onto its source is made to give the added
    /// part alone (<see cref="AddedPasses"/>).</summary>
    public const string AddedOnlyDefine = "ADDED_ONLY_CONST";

    /// <summary>Passes of the effect shaders that give their source plus something that is nothing wherever one
    /// image of the material is black: the pass of the file, and that image's name. bloom.fs pass 2 adds the glow
    /// (_BloomTex) onto the picture.</summary>
    public static IReadOnlyDictionary<string, (int Pass, string Image)> AddedPasses { get; } = new Dictionary<string, (int, string)>
    {
        ["bloom.fs"] = (2, "_BloomTex"),
    };

    /// <summary>Defined (0 or 1) when a full-screen pass is made for a source of the destination's size (1: each pixel
    /// reads its own texel).</summary>
    public const string SameSizeDefine = "SAME_SIZE_CONST";

    /// <summary>Defined (0 or 1) in the lit shader: 0 for the program of matte surfaces (no highlights, no wet look).</summary>
    public const string GlossyDefine = "GLOSSY_CONST";
    /// <summary>Defined (0 to 8) in the lit shader: the number of lamps the program lights with.</summary>
    public const string LightCountDefine = "LIGHT_COUNT";
    /// <summary>Defined (0 or 1) in the lit shader: 1 for the program that takes the sun's shadows.</summary>
    public const string ShadowDefine = "SHADOW_CONST";
    /// <summary>Defined (0 or 1) in the sky shader: 1 for the night sky (moon and stars), 0 for the day's sun.</summary>
    public const string StarsDefine = "STARS_CONST";

    /// <summary>The fragment shader file of a full-screen effect material (its name in lower case, ".fs").</summary>
    public static string ForEffectMaterial(string materialName)
    {
        var safe = new string(materialName.Trim().ToLowerInvariant().Select(ch => char.IsLetterOrDigit(ch) || ch == '_' || ch == '-' ? ch : '_').ToArray());
        return (safe.Length == 0 ? "copy" : safe) + ".fs";
    }

    public static readonly string[] LitUniforms =
    {
        "texture0", "u_texScale", "u_color", "u_emission", "u_gloss", "u_wet", "u_doubleSided", "u_camPos", "u_sunDir", "u_sunColor",
        "u_ambient", "u_skyColor", "u_lightPos", "u_lightColor", "u_lightDir", "u_fog", "u_exposure",
    };
    public static readonly string[] UnlitUniforms = { "texture0", "u_color", "u_emission", "u_camPos", "u_fog", "u_fogScale" };
    public static readonly string[] SkyUniforms = { "u_camPos", "u_skyTop", "u_skyHorizon", "u_skyBottom", "u_sunDir", "u_stars", "u_time", "u_fog" };
    public static readonly string[] RainUniforms = { "u_camPos", "u_radius", "u_fall", "u_speed", "u_count", "u_wind" };
    public static readonly string[] RainFragmentUniforms = { "u_color" };
    public static readonly string[] BloomUniforms = { "texture0", "_BloomTex", PassUniform, TexelSizeUniform, "_BlurAmount", "_FadeAmount", "_BloomAmount" };

    /// <summary>Each shader file with the uniforms the renderer sets in it.</summary>
    public static IReadOnlyDictionary<string, string[]> Uniforms { get; } = new Dictionary<string, string[]>
    {
        [LitVertex] = new[] { "u_texScale" },
        [LitFragment] = LitUniforms.Where(u => u != "u_texScale").ToArray(),
        [UnlitFragment] = UnlitUniforms,
        [SkyFragment] = SkyUniforms,
        [RainVertex] = RainUniforms,
        [RainFragment] = RainFragmentUniforms,
        ["bloom.fs"] = BloomUniforms,
        [CopyFragment] = new[] { "texture0" },
    };
}
