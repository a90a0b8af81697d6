using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Rendering;
using Material = Raylib_cs.Material;
using Color = Veltrand.Engine.Rendering.Color;
using EngineMesh = Veltrand.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;
using Texture2D = Raylib_cs.Texture2D;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// Draws meshes from GPU buffers with one shader that lights them as <see cref="DirectionalLight.Shade"/> does
/// (ambient, flat or as a sky-to-ground gradient, plus the light's diffuse term where the shadow map lets it reach,
/// per pixel), then fogs them; the road mixes in the planar mirror's picture, the cars' paint the realtime cube map or,
/// where none runs, the two nearest probes of the baked reflection atlas.
/// Unlit, they show their plain colour. Each mesh is uploaded once,
/// the first time it is drawn, in chunks of at most 65,535 vertices (16-bit indices), and unloaded once it has
/// not been drawn for a while. Positions stay in the game's frame: the model matrix mirrors z, and the triangles
/// are uploaded with their last two corners swapped, so they face OpenGL's way. Main thread, window open.
/// </summary>
internal sealed unsafe class LitMeshPass : IDisposable
{
    // Frames a mesh may go undrawn before its buffers are given back (a scene unloaded, a track replaced).
    private const int IdleFramesBeforeUnload = 120;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 uNormalMatrix;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            // The normal turns in the game's frame; the lighting works in OpenGL's (z mirrored).
            fragNormal = mat3(uNormalMatrix) * vertexNormal * vec3(1.0, 1.0, -1.0);
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Positions and directions are in OpenGL's frame (z mirrored), as the vertex shader hands them on.
    private const string FragmentShader = $$"""
        #version 330
        {{FrameLighting.Glsl}}
        in vec3 fragNormal;
        in vec3 fragWorld;
        out vec4 finalColor;
        uniform vec4 uAlbedo;
        uniform int uLit;
        uniform int uShadows;
        uniform mat4 uLightViewProjection;
        uniform float uShadowStrength;
        uniform float uShadowBias;
        uniform float uShadowTexel;
        uniform sampler2D texture1;
        uniform int uReflective;
        uniform float uWetness;
        uniform vec2 uTargetSize;
        uniform sampler2D texture2;
        uniform samplerCube environmentMap;
        uniform float uReflection;
        uniform int uReflectionSource;
        uniform sampler2D reflectionAtlas;
        uniform vec2 uAtlasCells;
        uniform vec2 uAtlasProbes;
        uniform vec2 uAtlasWeights;

        // One probe's cell of the atlas along a direction of OpenGL's frame: the bake folded its surroundings, in the
        // game's frame, into the cell as an octahedron (x across, z down, the lower half in the corners).
        vec3 atlasProbe(float index, vec3 direction)
        {
            vec3 d = vec3(direction.xy, -direction.z);
            d /= abs(d.x) + abs(d.y) + abs(d.z);
            vec2 p = d.y >= 0.0 ? d.xz : (1.0 - abs(d.zx)) * vec2(d.x >= 0.0 ? 1.0 : -1.0, d.z >= 0.0 ? 1.0 : -1.0);
            vec2 cell = vec2(mod(index, uAtlasCells.x), floor(index / uAtlasCells.x));
            // Half a texel in from the cell's edge, so the filter never reaches the neighbouring probe.
            vec2 inset = 0.5 * uAtlasCells / vec2(textureSize(reflectionAtlas, 0));
            vec2 uv = clamp(p * 0.5 + 0.5, inset, 1.0 - inset);
            return texture(reflectionAtlas, (cell + uv) / uAtlasCells).rgb;
        }

        // The surroundings the paint reflects and how much of them there is: the realtime cube map, or the two
        // nearest baked probes, each fading out over its blend distance outside its box.
        vec4 reflected(vec3 direction)
        {
            if (uReflectionSource == 1)
            {
                return vec4(texture(environmentMap, direction).rgb, 1.0);
            }

            vec2 near = 1.0 - clamp(uAtlasWeights, 0.0, 1.0);
            if (near.x + near.y <= 0.0)
            {
                return vec4(0.0);
            }

            vec3 c = (atlasProbe(uAtlasProbes.x, direction) * near.x + atlasProbe(uAtlasProbes.y, direction) * near.y) / (near.x + near.y);
            return vec4(c, max(near.x, near.y));
        }

        float lightReaching(vec3 n)
        {
            if (uShadows == 0)
            {
                return 1.0;
            }

            vec4 l = uLightViewProjection * vec4(fragWorld, 1.0);
            vec3 p = (l.xyz / l.w) * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
            {
                return 1.0;
            }

            float bias = uShadowBias * (1.0 + 2.0 * (1.0 - abs(dot(n, uLightDirection))));
            float lit = 0.0;
            if (uShadows == 2)
            {
                for (int y = -1; y <= 1; y++)
                {
                    for (int x = -1; x <= 1; x++)
                    {
                        lit += p.z - bias > texture(texture1, p.xy + vec2(x, y) * uShadowTexel).r ? 0.0 : 1.0;
                    }
                }

                lit /= 9.0;
            }
            else
            {
                lit = p.z - bias > texture(texture1, p.xy).r ? 0.0 : 1.0;
            }

            return mix(1.0, lit, uShadowStrength);
        }

        void main()
        {
            if (uLit == 0)
            {
                finalColor = uAlbedo;
                return;
            }

            vec3 n = normalize(fragNormal);
            vec3 ambient = ambientLight(n);
            float diffuse = max(0.0, -dot(n, uLightDirection)) * lightReaching(n);
            vec3 color = uAlbedo.rgb * (ambient + uLightColor * diffuse);
            if (uReflection > 0.0)
            {
                // Shiny car paint: its surroundings, stronger at grazing angles.
                vec3 toSurface = normalize(fragWorld - uCameraPosition);
                float fresnel = 0.35 + 0.65 * pow(1.0 - max(0.0, dot(-toSurface, n)), 3.0);
                vec4 env = reflected(reflect(toSurface, n));
                color = mix(color, env.rgb, uReflection * fresnel * env.a);
            }

            if (uReflective == 1)
            {
                vec4 mirrored = texture(texture2, gl_FragCoord.xy / uTargetSize);
                color = mix(color, mirrored.rgb, uWetness * mirrored.a);
            }

            finalColor = vec4(fogged(color, fragWorld), uAlbedo.a);
        }
        """;

    private const string DepthFragmentShader = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Dictionary<EngineMesh, Uploaded> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _idle = [];
    private readonly Shader _shader;
    private readonly Shader _depthShader;
    private readonly Material _material;
    private readonly Material _depthMaterial;
    private readonly LightingUniforms _lighting;
    private readonly int _albedo;
    private readonly int _normalMatrix;
    private readonly int _lit;
    private readonly int _shadows;
    private readonly int _lightViewProjection;
    private readonly int _shadowStrength;
    private readonly int _shadowBias;
    private readonly int _shadowTexel;
    private readonly int _reflective;
    private readonly int _wetness;
    private readonly int _targetSize;
    private readonly int _reflection;
    private readonly int _reflectionSource;
    private readonly int _atlasCells;
    private readonly int _atlasProbes;
    private readonly int _atlasWeights;
    private readonly Texture2D _noCubemap;
    private int _frame;
    private float _reflectionStrength;

    public LitMeshPass()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _depthShader = Raylib.LoadShaderFromMemory(VertexShader, DepthFragmentShader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _lighting = new LightingUniforms(_shader);
        _albedo = Raylib.GetShaderLocation(_shader, "uAlbedo");
        _normalMatrix = Raylib.GetShaderLocation(_shader, "uNormalMatrix");
        _lit = Raylib.GetShaderLocation(_shader, "uLit");
        _shadows = Raylib.GetShaderLocation(_shader, "uShadows");
        _lightViewProjection = Raylib.GetShaderLocation(_shader, "uLightViewProjection");
        _shadowStrength = Raylib.GetShaderLocation(_shader, "uShadowStrength");
        _shadowBias = Raylib.GetShaderLocation(_shader, "uShadowBias");
        _shadowTexel = Raylib.GetShaderLocation(_shader, "uShadowTexel");
        _reflective = Raylib.GetShaderLocation(_shader, "uReflective");
        _wetness = Raylib.GetShaderLocation(_shader, "uWetness");
        _targetSize = Raylib.GetShaderLocation(_shader, "uTargetSize");
        _reflection = Raylib.GetShaderLocation(_shader, "uReflection");
        _reflectionSource = Raylib.GetShaderLocation(_shader, "uReflectionSource");
        _atlasCells = Raylib.GetShaderLocation(_shader, "uAtlasCells");
        _atlasProbes = Raylib.GetShaderLocation(_shader, "uAtlasProbes");
        _atlasWeights = Raylib.GetShaderLocation(_shader, "uAtlasWeights");
        _shader.Locs[(int)ShaderLocationIndex.MapCubemap] = Raylib.GetShaderLocation(_shader, "environmentMap");
        _shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(_shader, "reflectionAtlas");
        // A cube sampler must always have a cube map bound, or the draw fails: one black texel stands in.
        var black = stackalloc byte[6 * 4];
        _noCubemap = new Texture2D { Id = Rlgl.LoadTextureCubemap(black, 1, PixelFormat.UncompressedR8G8B8A8, 1), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material.Maps[(int)MaterialMapIndex.Cubemap].Texture = _noCubemap;
    }

    /// <summary>Meshes uploaded now.</summary>
    public int UploadedMeshes => _uploads.Count;

    /// <summary>Draws into the shadow map (depth only) instead of the picture while set.</summary>
    public bool DepthOnly { get; set; }

    /// <summary>Sets the frame's light, ambient light and fog; without a light every surface shows its plain colour.</summary>
    public void BeginFrame(in FrameLighting lighting)
    {
        _frame++;
        _lighting.Set(lighting);
        Raylib.SetShaderValue(_shader, _wetness, lighting.Wetness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _shadows, 0, ShaderUniformDataType.Int);
        _material.Maps[1].Texture = default;
        _material.Maps[2].Texture = default;
        UseReflection(null, 0f);
    }

    /// <summary>The cube map the cars' paint reflects at <paramref name="strength"/> (0: none) from now on this frame.</summary>
    public void UseReflection(Texture2D? cube, float strength)
    {
        _material.Maps[(int)MaterialMapIndex.Cubemap].Texture = cube is { Id: not 0 } c ? c : _noCubemap;
        _material.Maps[(int)MaterialMapIndex.Roughness].Texture = default;
        _reflectionStrength = cube is { Id: not 0 } ? Math.Clamp(strength, 0f, 1f) : 0f;
        Raylib.SetShaderValue(_shader, _reflectionSource, 1, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// The baked atlas the cars' paint reflects at <paramref name="strength"/> from now on this frame: probe cells of
    /// <paramref name="cells"/> (columns, rows), the two probes' cells and their fading weights (0 inside the box, 1 gone).
    /// </summary>
    public void UseReflectionAtlas(Texture2D atlas, Vector2 cells, Vector2 probes, Vector2 weights, float strength)
    {
        _material.Maps[(int)MaterialMapIndex.Cubemap].Texture = _noCubemap;
        _material.Maps[(int)MaterialMapIndex.Roughness].Texture = atlas;
        _reflectionStrength = Math.Clamp(strength, 0f, 1f);
        Raylib.SetShaderValue(_shader, _reflectionSource, 2, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _atlasCells, Vector2.Max(cells, Vector2.One), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _atlasProbes, probes, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _atlasWeights, weights, ShaderUniformDataType.Vec2);
    }

    /// <summary>The shadow map the surfaces read from now on this frame (<paramref name="soft"/>: filtered over nine texels).</summary>
    public void UseShadows(Texture2D map, in Matrix4x4 lightViewProjection, bool soft, float strength, float bias)
    {
        _material.Maps[1].Texture = map;
        Raylib.SetShaderValue(_shader, _shadows, soft ? 2 : 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(_shader, _lightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        Raylib.SetShaderValue(_shader, _shadowStrength, Math.Clamp(strength, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _shadowBias, bias, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _shadowTexel, 1f / Math.Max(1, map.Width), ShaderUniformDataType.Float);
    }

    /// <summary>The camera the picture is seen from (OpenGL frame) and the size of the picture drawn into, for fog and the mirror.</summary>
    public void UseCamera(Vector3 glPosition, Vector2 targetSize, Texture2D? mirror)
    {
        _lighting.SetCamera(glPosition);
        Raylib.SetShaderValue(_shader, _targetSize, targetSize, ShaderUniformDataType.Vec2);
        _material.Maps[2].Texture = mirror ?? default;
    }

    /// <summary>Draws <paramref name="mesh"/> with <paramref name="world"/> (game frame) in <paramref name="color"/>.</summary>
    public void Draw(EngineMesh mesh, in Matrix4x4 world, Color color, bool lit, bool reflective = false, bool shiny = false)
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
        var model = Matrix4x4.Transpose(world * Mirror);
        if (DepthOnly)
        {
            foreach (var chunk in uploaded.Chunks)
            {
                Raylib.DrawMesh(chunk, _depthMaterial, model);
            }

            return;
        }

        // Normals turn with the inverse transpose, which in the row-vector form read by the shader is the inverse.
        var normal = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
        Raylib.SetShaderValueMatrix(_shader, _normalMatrix, normal);
        Raylib.SetShaderValue(_shader, _albedo, color.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _lit, lit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _reflective, reflective && _material.Maps[2].Texture.Id != 0 ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _reflection, shiny ? _reflectionStrength : 0f, ShaderUniformDataType.Float);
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
        Raylib.UnloadShader(_depthShader);
        Rlgl.UnloadTexture(_noCubemap.Id);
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
