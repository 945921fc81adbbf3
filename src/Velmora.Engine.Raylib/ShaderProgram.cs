using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>A linked shader program with its uniform locations looked up once. Main thread, window open.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    bool disposed;

    ShaderProgram(Shader shader, string name)
    {
        Shader = shader; Name = name;
        Mvp = Loc("mvp"); Model = Loc("matModel"); Normal = Loc("matNormal");
    }

    /// <summary>Locations of the model-view-projection, model and normal matrices (−1 where unused).</summary>
    public int Mvp { get; }
    public int Model { get; }
    public int Normal { get; }

    public Shader Shader { get; }
    public string Name { get; }

    /// <summary>The renderer's number of the item whose matrices the program holds.</summary>
    public long MatrixSerial { get; set; } = -1;
    /// <summary>Whether the program's texture sampler has been pointed at the first texture unit.</summary>
    public bool SamplerSet { get; set; }

    /// <summary>Compiles <paramref name="vertexFile"/> and <paramref name="fragmentFile"/> from the shader folder.
    /// A missing file or a shader that does not compile is an error that names the files.</summary>
    public static ShaderProgram Load(string vertexFile, string fragmentFile)
    {
        var shader = RL.LoadShaderFromMemory(ShaderFiles.ReadSource(vertexFile), ShaderFiles.ReadSource(fragmentFile));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !RL.IsShaderValid(shader))
            throw new InvalidOperationException($"shader {vertexFile} + {fragmentFile} did not compile (see the log above)");
        return new ShaderProgram(shader, fragmentFile);
    }

    /// <summary>Like <see cref="Load(string, string)"/>, with <paramref name="defines"/> ("NAME value" each) put
    /// after the fragment shader's version line. A choice the shader makes on a uniform can so become a constant,
    /// and the branches it does not take drop out: software OpenGL runs both sides of a branch on a uniform.</summary>
    public static ShaderProgram Load(string vertexFile, string fragmentFile, IReadOnlyList<string> defines)
    {
        if (defines.Count == 0) return Load(vertexFile, fragmentFile);
        var vs = ShaderFiles.ReadSource(vertexFile);
        var fs = ShaderFiles.WithDefines(ShaderFiles.ReadSource(fragmentFile), defines);
        var shader = RL.LoadShaderFromMemory(vs, fs);
        string name = fragmentFile + " [" + string.Join(", ", defines) + "]";
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !RL.IsShaderValid(shader))
            throw new InvalidOperationException($"shader {vertexFile} + {name} did not compile (see the log above)");
        return new ShaderProgram(shader, name);
    }

    /// <summary>The location of uniform <paramref name="name"/> (−1 when the program has none), cached.</summary>
    public int Loc(string name)
    {
        if (!locations.TryGetValue(name, out var loc))
        {
            loc = RL.GetShaderLocation(Shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    public void Set(int loc, float v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float); }
    public void Set(int loc, int v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int); }
    public void Set(int loc, Vector2 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4); }
    public void Set(int loc, Vector4[] values, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = values) RL.SetShaderValueV(Shader, loc, p, ShaderUniformDataType.Vec4, count);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        RL.UnloadShader(Shader);
    }
}
