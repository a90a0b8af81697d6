using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Rendering;
using Color = Veltrand.Engine.Rendering.Color;
using EngineMesh = Veltrand.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// Draws meshes from GPU buffers with one shader that lights them as <see cref="DirectionalLight.Shade"/> does
/// (ambient plus the light's diffuse term, per pixel) or, unlit, in their plain colour. Each mesh is uploaded once,
/// the first time it is drawn, in chunks of at most 65,535 vertices (16-bit indices), and unloaded once it has
/// not been drawn for a while. Positions stay in the game's frame: the model matrix mirrors z, and the triangles
/// are uploaded with their last two corners swapped, so they face OpenGL's way. Main thread, window open.
/// </summary>
internal sealed class LitMeshPass : IDisposable
{
    // Frames a mesh may go undrawn before its buffers are given back (a scene unloaded, a track replaced).
    private const int IdleFramesBeforeUnload = 120;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 uNormalMatrix;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(uNormalMatrix) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        out vec4 finalColor;
        uniform vec4 uAlbedo;
        uniform vec3 uLightDirection;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform int uLit;
        void main()
        {
            if (uLit == 0)
            {
                finalColor = uAlbedo;
                return;
            }

            vec3 n = normalize(fragNormal);
            float diffuse = max(0.0, -dot(n, uLightDirection));
            finalColor = vec4(uAlbedo.rgb * (uAmbient + uLightColor * diffuse), uAlbedo.a);
        }
        """;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Dictionary<EngineMesh, Uploaded> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _idle = [];
    private readonly Shader _shader;
    private readonly Material _material;
    private readonly int _albedo;
    private readonly int _normalMatrix;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _lit;
    private int _frame;

    public LitMeshPass()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _albedo = Raylib.GetShaderLocation(_shader, "uAlbedo");
        _normalMatrix = Raylib.GetShaderLocation(_shader, "uNormalMatrix");
        _lightDirection = Raylib.GetShaderLocation(_shader, "uLightDirection");
        _lightColor = Raylib.GetShaderLocation(_shader, "uLightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "uAmbient");
        _lit = Raylib.GetShaderLocation(_shader, "uLit");
    }

    /// <summary>Meshes uploaded now.</summary>
    public int UploadedMeshes => _uploads.Count;

    /// <summary>Sets the frame's light; null: every surface shows its plain colour.</summary>
    public void BeginFrame(DirectionalLight? light)
    {
        _frame++;
        var color = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambient = light is null ? Vector3.One : new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
        var direction = light?.Direction ?? -Vector3.UnitY;
        Raylib.SetShaderValue(_shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Draws <paramref name="mesh"/> with <paramref name="world"/> (game frame) in <paramref name="color"/>.</summary>
    public void Draw(EngineMesh mesh, in Matrix4x4 world, Color color, bool lit)
    {
        if (mesh.TriangleCount == 0)
        {
            return;
        }

        if (!_uploads.TryGetValue(mesh, out var uploaded))
        {
            uploaded = new Uploaded(Upload(mesh));
            _uploads[mesh] = uploaded;
        }

        uploaded.LastFrame = _frame;

        // Normals turn with the inverse transpose, which in the row-vector form read by the shader is the inverse.
        var normal = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
        Raylib.SetShaderValueMatrix(_shader, _normalMatrix, normal);
        Raylib.SetShaderValue(_shader, _albedo, color.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _lit, lit ? 1 : 0, ShaderUniformDataType.Int);
        var model = Matrix4x4.Transpose(world * Mirror);
        foreach (var chunk in uploaded.Chunks)
        {
            Raylib.DrawMesh(chunk, _material, model);
        }
    }

    /// <summary>Gives back the buffers of meshes not drawn for a while.</summary>
    public void EndFrame()
    {
        _idle.Clear();
        foreach (var (mesh, uploaded) in _uploads)
        {
            if (_frame - uploaded.LastFrame > IdleFramesBeforeUnload)
            {
                _idle.Add(mesh);
            }
        }

        foreach (var mesh in _idle)
        {
            Unload(_uploads[mesh]);
            _uploads.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var uploaded in _uploads.Values)
        {
            Unload(uploaded);
        }

        _uploads.Clear();
        Raylib.UnloadShader(_shader);
    }

    private static void Unload(Uploaded uploaded)
    {
        foreach (var chunk in uploaded.Chunks)
        {
            Raylib.UnloadMesh(chunk);
        }
    }

    private static GpuMesh[] Upload(EngineMesh mesh)
    {
        var chunks = new List<GpuMesh>();
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        var remap = new Dictionary<int, ushort>();
        var chunkPositions = new List<Vector3>();
        var chunkNormals = new List<Vector3>();
        var chunkIndices = new List<ushort>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            if (chunkPositions.Count > ushort.MaxValue - 3)
            {
                chunks.Add(Build(chunkPositions, chunkNormals, chunkIndices));
                remap.Clear();
                chunkPositions.Clear();
                chunkNormals.Clear();
                chunkIndices.Clear();
            }

            // The last two corners swap: the mirrored frame winds the other way.
            foreach (var corner in (ReadOnlySpan<int>)[indices[t], indices[t + 2], indices[t + 1]])
            {
                if (!remap.TryGetValue(corner, out var local))
                {
                    local = (ushort)chunkPositions.Count;
                    remap[corner] = local;
                    chunkPositions.Add(positions[corner]);
                    chunkNormals.Add(normals[corner]);
                }

                chunkIndices.Add(local);
            }
        }

        if (chunkIndices.Count > 0)
        {
            chunks.Add(Build(chunkPositions, chunkNormals, chunkIndices));
        }

        return [.. chunks];
    }

    private static GpuMesh Build(List<Vector3> positions, List<Vector3> normals, List<ushort> indices)
    {
        var gpu = new GpuMesh(positions.Count, indices.Count / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        var i = gpu.IndicesAs<ushort>();
        for (var k = 0; k < positions.Count; k++)
        {
            v[k] = positions[k];
            n[k] = normals[k];
        }

        for (var k = 0; k < indices.Count; k++)
        {
            i[k] = indices[k];
        }

        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private sealed class Uploaded(GpuMesh[] chunks)
    {
        public GpuMesh[] Chunks { get; } = chunks;

        public int LastFrame { get; set; }
    }
}
