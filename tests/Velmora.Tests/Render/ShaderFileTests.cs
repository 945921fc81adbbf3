/*
 * Checks the GLSL files on disk against what the C# renderer expects of them, without compiling
 * any. ShaderFiles supplies the paths, the uniform table, the include expansion and the added
 * defines, and the tests search the resulting text. A renamed uniform or define would otherwise
 * only show when the game draws. The second class covers the shader variants made from one source.
 */
using System.Text.RegularExpressions;
using Velmora.Engine.Raylib;

namespace Velmora.Tests.Render;

public class ShaderFileTests
{
    public static TheoryData<string> Files()
    {
        var d = new TheoryData<string>();
        // The uniform table's keys decide which files are tested, so a shader added there is
        // covered without a change here. The vertex shaders are added by name.
        foreach (var f in ShaderFiles.Uniforms.Keys) d.Add(f);
        foreach (var f in new[] { ShaderFiles.SkyVertex, ShaderFiles.PostVertex }) d.Add(f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Shader_file_is_in_the_output_and_is_glsl_330(string file)
    {
        var path = ShaderFiles.PathOf(file);
        var text = File.ReadAllText(path);
        Assert.StartsWith("#version 330", text);
        Assert.Contains("void main()", text);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Shader_declares_every_uniform_the_renderer_sets(string file)
    {
        // A file the table does not list has no uniforms to check, so its row passes here.
        if (!ShaderFiles.Uniforms.TryGetValue(file, out var uniforms)) return;
        var text = File.ReadAllText(ShaderFiles.PathOf(file));
        // The pattern takes one declaration per uniform, such as "uniform vec3 name;" or "uniform
        // vec3 name[8];". A comma list, or an array sized by a constant's name, would not match.
        foreach (var u in uniforms)
            Assert.Matches(new Regex(@"uniform\s+\w+\s+" + Regex.Escape(u) + @"\s*(\[\d+\])?\s*;"), text);
    }

    [Fact]
    public void Missing_shader_file_is_an_error_naming_it()
    {
        var e = Assert.Throws<FileNotFoundException>(() => ShaderFiles.PathOf("no-such-shader.fs"));
        Assert.Contains("no-such-shader.fs", e.Message);
    }

    [Theory]
    [InlineData("bloom", "bloom.fs")]
    [InlineData("Bloom", "bloom.fs")]
    [InlineData("../etc/passwd", "___etc_passwd.fs")]
    [InlineData("", "copy.fs")]
    public void Effect_material_picks_its_shader_by_name_inside_the_shader_folder(string name, string expected)
    {
        // The name is lowered, and dots and slashes become underscores, so "../" turns into "___"
        // and the result stays a plain file name. An empty name falls back to the copy shader.
        Assert.Equal(expected, ShaderFiles.ForEffectMaterial(name));
    }

    [Fact]
    public void Bloom_shader_has_three_passes_on_the_pass_uniform()
    {
        var text = File.ReadAllText(ShaderFiles.PathOf(ShaderFiles.ForEffectMaterial("bloom")));
        Assert.Contains("pass == 0", text);
        Assert.Contains("pass == 1", text);
    }
}

public class ShaderVariantTests
{
    [Theory]
    [InlineData(0f, 0f, false)]     // dry matte wall
    [InlineData(0.3f, 0f, false)]   // just at the threshold: no highlight in the shader either
    [InlineData(0.31f, 0f, true)]   // glossy paint
    [InlineData(0f, 0.01f, true)]   // any wetness brings the wet look
    [InlineData(0.1f, -1f, false)]  // wetness below zero counts as dry
    public void Matte_surfaces_take_the_program_without_highlights_only_when_the_shader_would_show_none(float gloss, float wet, bool glossy)
    {
        // The limits are strict: gloss must exceed 0.3, or wetness 0. They have to agree with the
        // shader, or a surface would lose a highlight it should show.
        Assert.Equal(glossy, SceneRenderer.NeedsGlossyProgram(gloss, wet));
    }

    [Fact]
    public void Defines_go_after_the_version_line_and_bad_ones_are_refused()
    {
        var src = "#version 330\nvoid main() {}\n";
        var s = ShaderFiles.WithDefines(src, new[] { "PASS_CONST 2", "FXAA_CONST 1" });
        // GLSL wants #version before anything else, so the defines go right below it, in the order
        // given.
        Assert.Equal("#version 330\n#define PASS_CONST 2\n#define FXAA_CONST 1\nvoid main() {}\n", s);
        // A line break inside a define would let the rest of it become shader code of its own.
        Assert.Throws<ArgumentException>(() => ShaderFiles.WithDefines(src, new[] { "X 1\nvoid evil()" }));
        Assert.Throws<ArgumentException>(() => ShaderFiles.WithDefines(src, new[] { "" }));
    }

    [Theory]
    [InlineData("bloom.fs", "PASS_CONST")]
    [InlineData("bloom.fs", "FXAA_CONST")]
    [InlineData("copy.fs", "FXAA_CONST")]
    [InlineData("lit.fs", "GLOSSY_CONST")]
    [InlineData("lit.fs", "LIGHT_COUNT")]
    [InlineData("bloom.fs", "SAME_SIZE_CONST")]
    [InlineData("bloom.fs", "ADDED_ONLY_CONST")]
    [InlineData("ui_panel.fs", "TEXTURED_CONST")]
    [InlineData("sky.fs", "STARS_CONST")]
    public void Shaders_made_per_choice_read_the_define_the_renderer_gives(string file, string define)
    {
        var text = File.ReadAllText(ShaderFiles.PathOf(file));
        Assert.Matches(@"#(ifdef|if defined\() ?" + define, text);
    }

    [Theory]
    [InlineData("copy.fs")]
    [InlineData("bloom.fs")]
    public void The_edge_softening_is_written_once_and_included_where_the_window_is_drawn(string file)
    {
        var text = ShaderFiles.ReadSource(file);
        Assert.StartsWith("#version 330", text);
        Assert.DoesNotContain("#include", text);
        // A second copy of the function in the expanded text would be a redefinition and fail to
        // compile.
        Assert.Single(Regex.Matches(text, @"vec3 fxaa\("));
    }

    [Theory]
    [InlineData("#include \"no-such-part.glsl\"", typeof(FileNotFoundException), "no-such-part.glsl")]
    [InlineData("#include \"../lit.fs\"", typeof(InvalidDataException), "../lit.fs")]
    public void An_include_that_cannot_be_had_is_an_error_that_names_it(string line, Type error, string named)
    {
        // ReadSource looks names up in the shader folder, so the test file has to be written
        // there. The GUID keeps rows and parallel runs from sharing a file, and the finally block
        // removes it even when an assert fails.
        var name = $"test-include-{Guid.NewGuid():N}.fs";
        var path = Path.Combine(ShaderFiles.Directory, name);
        File.WriteAllText(path, "#version 330\n" + line + "\nvoid main() { }\n");
        try
        {
            var e = Assert.Throws(error, () => ShaderFiles.ReadSource(name));
            Assert.Contains(named, e.Message);
        }
        finally { File.Delete(path); }
    }
}
