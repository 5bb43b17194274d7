using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Smashyard.Engine.Raylib;

/// <summary>What a view's lit draws share: the sun, the ambient light, the fog and the nearest point glows.</summary>
public struct ViewLighting
{
    public Matrix4x4 ViewProjection;
    public Vector3 SunDirection, SunColor, Ambient, CameraPosition, FogColor;
    public float FogDensity, FogEnd;
    public bool Fog;
    public int PointCount;
    public Vector3[] PointPositions, PointColors;
    public float[] PointRanges;
}

/// <summary>The values of one material as the lit shader takes them.</summary>
public readonly record struct LitSurface(int TexMode, bool RestShade, int Unlit, float TexScale, float Gloss, Vector3 Emission);

/// <summary>
/// The lit shader, compiled once for each combination of what a draw needs: its texturing (none, by texture
/// coordinates, boxed from the world), whether a dent turns its normals, and whether it is drawn as instances. A
/// software rasteriser runs both sides of a branch on a uniform for every pixel, and interpolates every output of
/// the vertex stage for every triangle, so a program that leaves out what a draw does not use is what makes it
/// cheap there. Each program gets the view's values once per view, when first used in it, and a material value only
/// when it changed.
/// </summary>
public sealed class LitShaders : IDisposable
{
    private const int TexModes = 3, Count = TexModes * 3;
    /// <summary>The vertex attribute the instanced programs read their model matrix from (four slots from here).</summary>
    public const int InstanceAttribute = 9;

    private readonly Shader[] programs = new Shader[Count];
    private readonly Loc[] locs = new Loc[Count];
    private readonly int[] viewStamp = new int[Count];
    private readonly Surface[] last = new Surface[Count];
    private ViewLighting view;
    private int stamp;
    private bool loaded;

    /// <summary>All programs compiled and linked; false: draw with raylib's default shader (unlit).</summary>
    public bool Valid { get; private set; }

    private struct Loc
    {
        public int viewProj, sunDir, sunColor, ambient, camPos, fogColor, fogDensity, fogEnd, fogOn, unlit, emission, gloss, texScale;
        public int pointCount, pointPos, pointColor, pointRange, colDiffuse;
    }

    private struct Surface
    {
        public int unlit;
        public float gloss, texScale;
        public Vector3 emission;
        public bool set;
    }

    private static int Index(int texMode, bool rest, bool instanced) => (instanced ? 2 : rest ? 1 : 0) * TexModes + Math.Clamp(texMode, 0, TexModes - 1);

    /// <summary>Compiles every program (needs the window); false, with a warning, when any did not build.</summary>
    public bool Load(Action<string> warn)
    {
        if (loaded) return Valid;
        loaded = true;
        Valid = true;
        for (int i = 0; i < Count; i++)
        {
            int tex = i % TexModes, kind = i / TexModes;
            string defines = $"#version 330\n#define TEX {tex}\n#define REST {(kind == 1 ? 1 : 0)}\n#define INSTANCED {(kind == 2 ? 1 : 0)}\n";
            var s = LoadShaderFromMemory(defines + ShaderSources.LitVertexBody, defines + ShaderSources.LitFragmentBody);
            if (!IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            {
                warn($"The lit shader (texturing {tex}, {(kind == 1 ? "dented" : kind == 2 ? "instanced" : "plain")}) did not compile on this machine; the world is drawn unlit.");
                Valid = false;
                break;
            }
            programs[i] = s;
            int L(string n) => GetShaderLocation(s, n);
            locs[i] = new Loc
            {
                viewProj = L("viewProj"), sunDir = L("sunDir"), sunColor = L("sunColor"), ambient = L("ambient"), camPos = L("camPos"),
                fogColor = L("fogColor"), fogDensity = L("fogDensity"), fogEnd = L("fogEnd"), fogOn = L("fogOn"), unlit = L("unlit"),
                emission = L("emission"), gloss = L("gloss"), texScale = L("texScale"), pointCount = L("pointCount"),
                pointPos = L("pointPos"), pointColor = L("pointColor"), pointRange = L("pointRange"), colDiffuse = L("colDiffuse"),
            };
        }
        if (!Valid) Unload();
        return Valid;
    }

    /// <summary>The values the next draws share, until the next view.</summary>
    public void BeginView(in ViewLighting lighting)
    {
        view = lighting;
        stamp++;
    }

    /// <summary>The program for an ordinary draw of <paramref name="surface"/>, to give to raylib's material.</summary>
    public Shader Use(in LitSurface surface) => programs[Prepare(surface, instanced: false)];

    /// <summary>Puts the view's and the material's values into the program a draw needs; returns its index.</summary>
    private int Prepare(in LitSurface surface, bool instanced)
    {
        int i = Index(surface.TexMode, surface.RestShade && !instanced, instanced);
        var s = programs[i];
        ref var l = ref locs[i];
        if (viewStamp[i] != stamp)
        {
            viewStamp[i] = stamp;
            SetShaderValue(s, l.sunDir, view.SunDirection, ShaderUniformDataType.Vec3);
            SetShaderValue(s, l.sunColor, view.SunColor, ShaderUniformDataType.Vec3);
            SetShaderValue(s, l.ambient, view.Ambient, ShaderUniformDataType.Vec3);
            SetShaderValue(s, l.camPos, view.CameraPosition, ShaderUniformDataType.Vec3);
            SetShaderValue(s, l.fogColor, view.FogColor, ShaderUniformDataType.Vec3);
            SetShaderValue(s, l.fogDensity, view.FogDensity, ShaderUniformDataType.Float);
            SetShaderValue(s, l.fogEnd, view.FogEnd, ShaderUniformDataType.Float);
            SetShaderValue(s, l.fogOn, view.Fog ? 1 : 0, ShaderUniformDataType.Int);
            SetShaderValue(s, l.pointCount, view.PointCount, ShaderUniformDataType.Int);
            if (view.PointCount > 0)
            {
                SetShaderValueV(s, l.pointPos, view.PointPositions, ShaderUniformDataType.Vec3, view.PointCount);
                SetShaderValueV(s, l.pointColor, view.PointColors, ShaderUniformDataType.Vec3, view.PointCount);
                SetShaderValueV(s, l.pointRange, view.PointRanges, ShaderUniformDataType.Float, view.PointCount);
            }
            if (instanced) SetShaderValueMatrix(s, l.viewProj, Matrix4x4.Transpose(view.ViewProjection));
        }
        ref var m = ref last[i];
        if (!m.set || m.unlit != surface.Unlit) SetShaderValue(s, l.unlit, surface.Unlit, ShaderUniformDataType.Int);
        if (!m.set || m.gloss != surface.Gloss) SetShaderValue(s, l.gloss, surface.Gloss, ShaderUniformDataType.Float);
        if (!m.set || m.texScale != surface.TexScale) SetShaderValue(s, l.texScale, surface.TexScale, ShaderUniformDataType.Float);
        if (!m.set || m.emission != surface.Emission) SetShaderValue(s, l.emission, surface.Emission, ShaderUniformDataType.Vec3);
        m = new Surface { unlit = surface.Unlit, gloss = surface.Gloss, texScale = surface.TexScale, emission = surface.Emission, set = true };
        return i;
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of a mesh in one call, their model matrices (as the engine holds them,
    /// uniform scale) read from <paramref name="instances"/> starting at copy <paramref name="first"/>. The matrices
    /// stay attached to the mesh only for this draw, so its ordinary draws see the mesh as it was.
    /// </summary>
    public unsafe void DrawInstanced(in LitSurface surface, Raylib_cs.Mesh mesh, Raylib_cs.Color albedo, uint texture, uint instances, int first, int count)
    {
        if (count <= 0 || mesh.VaoId == 0) return;
        int i = Prepare(surface, instanced: true);
        Rlgl.EnableShader(programs[i].Id);
        var c = new Vector4(albedo.R / 255f, albedo.G / 255f, albedo.B / 255f, albedo.A / 255f);
        Rlgl.SetUniform(locs[i].colDiffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(instances);
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.EnableVertexAttribute(InstanceAttribute + k);
            Rlgl.SetVertexAttribute(InstanceAttribute + k, 4, 0x1406 /* float */, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)k * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(InstanceAttribute + k, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.SetVertexAttributeDivisor(InstanceAttribute + k, 0);
            Rlgl.DisableVertexAttribute(InstanceAttribute + k);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Whether a model matrix scales alike along its axes, so that its upper 3 × 3 turns normals exactly.</summary>
    public static bool ScalesAlike(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.LengthSquared(), ly = y.LengthSquared(), lz = z.LengthSquared();
        float tol = 1e-3f * MathF.Max(lx, 1e-12f);
        return MathF.Abs(lx - ly) <= tol && MathF.Abs(lx - lz) <= tol
            && MathF.Abs(Vector3.Dot(x, y)) <= tol && MathF.Abs(Vector3.Dot(x, z)) <= tol && MathF.Abs(Vector3.Dot(y, z)) <= tol;
    }

    private void Unload()
    {
        for (int i = 0; i < Count; i++)
        {
            if (programs[i].Id != 0 && programs[i].Id != Rlgl.GetShaderIdDefault()) UnloadShader(programs[i]);
            programs[i] = default;
        }
    }

    public void Dispose()
    {
        if (Valid) Unload();
        Valid = false;
        loaded = false;
    }
}
