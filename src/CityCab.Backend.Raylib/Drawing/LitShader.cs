using System.Numerics;
using CityCab.Backend.Raylib.Window;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// The compiled scene shader with its attribute and uniform locations, plus the small helpers
/// that set its uniforms without allocating. Main thread only.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader _shader;
    private readonly int _generation;
    private readonly int _viewProjection, _palette, _unlit, _lightDirection, _lightColor, _ambient,
        _cameraPosition, _fogColor, _fogRange, _detail, _textured;
    private bool _disposed;

    internal LitShader()
    {
        _shader = Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            // Raylib falls back to its default shader on a compile or link error and logs why.
            throw new InvalidOperationException("the scene shader did not compile; see the raylib log lines above");
        }
        _generation = RaylibContext.Generation;
        Position = Rl.GetShaderLocationAttrib(_shader, "vertexPosition");
        TexCoord = Rl.GetShaderLocationAttrib(_shader, "vertexTexCoord");
        Normal = Rl.GetShaderLocationAttrib(_shader, "vertexNormal");
        Slot = Rl.GetShaderLocationAttrib(_shader, "vertexSlot");
        Instance = Rl.GetShaderLocationAttrib(_shader, "instanceTransform");
        if (Position < 0 || Instance < 0)
        {
            throw new InvalidOperationException("the scene shader lacks its position or instance attribute");
        }
        _viewProjection = Rl.GetShaderLocation(_shader, "viewProjection");
        _palette = Rl.GetShaderLocation(_shader, "palette");
        _unlit = Rl.GetShaderLocation(_shader, "unlit");
        _lightDirection = Rl.GetShaderLocation(_shader, "lightDirection");
        _lightColor = Rl.GetShaderLocation(_shader, "lightColor");
        _ambient = Rl.GetShaderLocation(_shader, "ambientColor");
        _cameraPosition = Rl.GetShaderLocation(_shader, "cameraPosition");
        _fogColor = Rl.GetShaderLocation(_shader, "fogColor");
        _fogRange = Rl.GetShaderLocation(_shader, "fogRange");
        _detail = Rl.GetShaderLocation(_shader, "detail");
        _textured = Rl.GetShaderLocation(_shader, "textured");
        int sampler = Rl.GetShaderLocation(_shader, "texture0");
        Rlgl.EnableShader(_shader.Id);
        int unit = 0;
        Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    internal int Position { get; }
    internal int TexCoord { get; }
    internal int Normal { get; }
    internal int Slot { get; }
    /// <summary>First of the four consecutive locations of the per-instance matrix.</summary>
    internal int Instance { get; }

    internal void Use() => Rlgl.EnableShader(_shader.Id);

    /// <summary>
    /// Sets the per-pass uniforms. <paramref name="viewProjection"/> is in row-vector form;
    /// <paramref name="detail"/> picks per-pixel lighting with highlights over per-vertex lighting.
    /// </summary>
    internal void SetPass(in Matrix4x4 viewProjection, Vector3 lightDirection, Vector3 lightColor,
        Vector3 ambient, Vector3 cameraPosition, Vector3 fogColor, Vector2 fogRange, bool detail)
    {
        float detailFlag = detail ? 1f : 0f;
        Rlgl.SetUniform(_detail, &detailFlag, (int)ShaderUniformDataType.Float, 1);
        // Raylib takes matrices in its column-vector layout: the transpose of System.Numerics'.
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        SetVec3(_lightDirection, lightDirection);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
        SetVec3(_cameraPosition, cameraPosition);
        SetVec3(_fogColor, fogColor);
        Rlgl.SetUniform(_fogRange, &fogRange, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Number of palette slots the shader has.</summary>
    internal const int PaletteSize = 64;

    /// <summary>Sets the first palette slots (at most <see cref="PaletteSize"/>) to these colours.</summary>
    internal void SetPalette(ReadOnlySpan<Vector4> colors)
    {
        fixed (Vector4* data = colors)
        {
            Rlgl.SetUniform(_palette, data, (int)ShaderUniformDataType.Vec4, Math.Min(colors.Length, PaletteSize));
        }
    }

    internal void SetUnlit(bool unlit)
    {
        float flag = unlit ? 1f : 0f;
        Rlgl.SetUniform(_unlit, &flag, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>False for the default white texture: the shader then skips the texture fetch.</summary>
    internal void SetTextured(bool textured)
    {
        float flag = textured ? 1f : 0f;
        Rlgl.SetUniform(_textured, &flag, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (RaylibContext.IsCurrent(_generation))
        {
            Rl.UnloadShader(_shader);
        }
    }
}
