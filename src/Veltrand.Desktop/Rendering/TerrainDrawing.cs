/*
 * Draw passes each pending request to DrawRequest, which fetches GPU copies of the mesh, buffers
 * and images from caches, binds them and issues one instanced draw per non-empty command.
 * Geometry, Instances, Dynamic and Image fill those caches on first use; the two buffer caches
 * also compare versions and go through Upload to refresh a stale texture. Meshes and buffers are
 * keyed by object identity, images by path, and entries stay until Dispose. Raw Rlgl calls bypass
 * raylib's own batching, so DrawRequest flushes the batch first and unbinds what it bound at the
 * end.
 */
using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Rendering;
using EngineCamera = Veltrand.Engine.Rendering.Camera;
using EngineMesh = Veltrand.Engine.Rendering.Mesh;
using Texture2D = Raylib_cs.Texture2D;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// Draws the frame's indirect requests (the terrain) on OpenGL 3.3, which has neither structured buffers nor
/// indirect draws: the buffers go to the GPU as float data textures of the same layout, and each draw command
/// becomes one instanced draw of its index range of the merged mesh, whose instances read their tile from the
/// dynamic data starting at the command's offset. The shader lifts each vertex by the height map, blends the
/// material's two layers by each triangle's slope and lights them like the lit meshes (sun, ambient, fog).
/// The merged mesh is uploaded once; the instance data once per buffer version; the dynamic data every frame.
/// </summary>
internal sealed unsafe class TerrainDrawing : IDisposable
{
    // The dynamic data's texture is this many entries wide.
    private const int DynamicWidth = 1024;

    // Instance data: 92 bytes (23 floats) a tile, six texels of four floats, one row per tile.
    private const int InstanceFloats = 23;
    /// <summary>
    /// 6 × 4 is 24, one more than the 23 floats, so the last channel of each row is padding and
    /// stays zero.
    /// </summary>
    private const int InstanceTexels = 6;

    /// <summary>
    /// gl_InstanceID starts at 0 in each draw, so uFirst moves it to the command's own entries; the
    /// 1024 here must equal DynamicWidth. An entry holds the tile number times 16 plus a remainder
    /// that is dropped: 35 gives tile 2. Float n of a tile sits in texel n / 4, channel n % 4, so
    /// float 13 is t3.y and float 22 is t5.z. The height is read with an explicit level because a
    /// vertex shader has no derivatives to choose one.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 uViewProjection;
        uniform sampler2D uInstances;
        uniform sampler2D uDynamic;
        uniform sampler2D uHeight;
        uniform int uFirst;
        out vec3 fragWorld;

        void main()
        {
            int at = uFirst + gl_InstanceID;
            int entry = int(texelFetch(uDynamic, ivec2(at % 1024, at / 1024), 0).r + 0.5);
            int tile = entry / 16;
            // Floats 12 to 23 of the tile's 92 bytes: the matrix's translation (13 to 15, its fourth row), the UV
            // range (17 to 20) and the height (22).
            vec4 t3 = texelFetch(uInstances, ivec2(3, tile), 0);
            vec4 t4 = texelFetch(uInstances, ivec2(4, tile), 0);
            vec4 t5 = texelFetch(uInstances, ivec2(5, tile), 0);
            vec3 origin = t3.yzw;
            vec4 range = vec4(t4.yzw, t5.x);
            vec2 uv = mix(range.xy, range.zw, vertexTexCoord);
            float h = textureLod(uHeight, uv, 0.0).r * t5.z;
            vec3 world = origin + vec3(vertexPosition.x, h, vertexPosition.z);
            // Into OpenGL's frame: z mirrored.
            fragWorld = vec3(world.x, world.y, -world.z);
            gl_Position = uViewProjection * vec4(fragWorld, 1.0);
        }
        """;

    /// <summary>
    /// The normal comes from screen derivatives, whose sign depends on the triangle's facing, so it
    /// is flipped to point up. Level ground (n.y of 1) is all first layer, n.y of 0.575 an even
    /// mix, and 0.4 or less all second layer. Both layers are projected from above by world x and
    /// z, so tiling counts repeats per world unit. The doubled dollar sign lets GLSL's single
    /// braces stand in the interpolated string.
    /// </summary>
    private const string FragmentShader = $$"""
        #version 330
        {{FrameLighting.Glsl}}
        in vec3 fragWorld;
        out vec4 finalColor;
        uniform sampler2D uLayer0;
        uniform sampler2D uLayer1;
        uniform vec2 uTiling;
        void main()
        {
            // Each triangle's own slope: the height map is sampled once a vertex.
            vec3 n = normalize(cross(dFdy(fragWorld), dFdx(fragWorld)));
            if (n.y < 0.0)
            {
                n = -n;
            }

            vec3 grass = texture(uLayer0, fragWorld.xz * uTiling.x).rgb;
            vec3 rock = texture(uLayer1, fragWorld.xz * uTiling.y).rgb;
            vec3 albedo = mix(grass, rock, smoothstep(0.25, 0.6, 1.0 - n.y));
            vec3 color = albedo * (ambientLight(n) + uLightColor * max(0.0, -dot(n, uLightDirection)));
            finalColor = vec4(fogged(color, fragWorld), 1.0);
        }
        """;

    private readonly Dictionary<EngineMesh, GpuGeometry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GraphicsBuffer, DataTexture> _instances = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GraphicsBuffer, DataTexture> _dynamics = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value records an image that failed to load, so it is neither tried nor warned about
    /// again.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _images = new(StringComparer.Ordinal);
    private readonly Shader _shader;
    private readonly LightingUniforms _lighting;
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by the dynamic uploads and only ever grown, which spares an allocation each frame.
    /// </summary>
    private float[] _scratch = [];
    /// <summary>
    /// One flag for the whole renderer, since the check runs for each request of each frame and
    /// would flood the log.
    /// </summary>
    private bool _warnedNoData;

    public TerrainDrawing()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _lighting = new LightingUniforms(_shader);
    }

    /// <summary>Tiles drawn in the last frame, summed over its commands.</summary>
    public int TilesDrawn { get; private set; }

    /// <summary>Draws every pending indirect request into the current camera's view (row-vector, OpenGL frame).</summary>
    public void Draw(RenderRegistry registry, EngineCamera camera, in Matrix4x4 viewProjection, in FrameLighting lighting)
    {
        TilesDrawn = 0;
        var requests = registry.PendingIndirectDraws;
        for (var r = 0; r < requests.Count; r++)
        {
            DrawRequest(requests[r], camera, viewProjection, lighting);
        }
    }

    public void Dispose()
    {
        foreach (var geometry in _meshes.Values)
        {
            // Deleting a vertex array does not delete the buffers it refers to, so those are
            // unloaded one by one.
            Rlgl.UnloadVertexArray(geometry.Array);
            foreach (var buffer in geometry.Buffers)
            {
                Rlgl.UnloadVertexBuffer(buffer);
            }
        }

        foreach (var texture in _instances.Values.Concat(_dynamics.Values))
        {
            Rlgl.UnloadTexture(texture.Id);
        }

        foreach (var image in _images.Values)
        {
            if (image is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        Raylib.UnloadShader(_shader);
    }

    private void DrawRequest(in IndirectDrawRequest request, EngineCamera camera, in Matrix4x4 viewProjection, in FrameLighting lighting)
    {
        var material = request.Material;
        // The three buffers and the height map are required, and the request is dropped without
        // one of them; the layer images and the layer buffer have fallbacks further down.
        if (material.GetBuffer("InstancesDataBuffer") is not { IsValid: true } instances
            || material.GetBuffer("DynamicDataBuffer") is not { IsValid: true } dynamic
            || material.GetBuffer("IndexOffsetBuffer") is not { IsValid: true } offsets
            || Image(material.GetTexture("_HeightMap"), clamp: true) is not { } height)
        {
            if (!_warnedNoData)
            {
                _warnedNoData = true;
                Log.Warning("[render] A terrain material lacks its buffers or height map: the terrain is not drawn");
            }

            return;
        }

        // Uploads come before the Bind calls below, because creating or updating a texture changes
        // what the active slot has bound.
        var geometry = Geometry(request.Mesh);
        var instanceTexture = Instances(instances);
        var dynamicTexture = Dynamic(dynamic);
        var layer0 = Image(material.GetTexture("_Layer0"), clamp: false);
        // Without a second image the first serves for both layers; without either, both slots get
        // raylib's default white texture.
        var layer1 = Image(material.GetTexture("_Layer1"), clamp: false) ?? layer0;
        var tiling = Tiling(material);

        // Anything raylib has queued is drawn now, before its shader and texture state is
        // replaced.
        Rlgl.DrawRenderBatchActive();
        // The matrix arrives in row-vector form, while the shader multiplies it with a column
        // vector on the right, hence the transpose.
        Set("uViewProjection", Matrix4x4.Transpose(viewProjection));
        Set("uTiling", tiling);
        _lighting.Set(lighting);
        // Converted because fragWorld is in the mirrored OpenGL frame too, and distances between
        // the two only hold within one frame.
        _lighting.SetCamera(GlFrame.ToGl(camera.SceneObject.Position));
        // Rlgl.SetUniform writes to whichever program is current, so the shader has to be enabled
        // before Bind and the uFirst calls.
        Rlgl.EnableShader(_shader.Id);
        Bind(0, "uInstances", instanceTexture.Id);
        Bind(1, "uDynamic", dynamicTexture.Id);
        Bind(2, "uHeight", height.Id);
        Bind(3, "uLayer0", layer0?.Id ?? Rlgl.GetTextureIdDefault());
        Bind(4, "uLayer1", layer1?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(geometry.Array);
        var arguments = request.Arguments.Read<uint>();
        var first = offsets.Read<uint>();
        // A command is five uints, and the loop ends at the shortest of the command count, the
        // whole commands in the arguments and the offsets: 12 uints hold two commands, as the
        // third would need index 14.
        for (var k = 0; k < request.CommandCount && ((k * 5) + 4) < arguments.Length && k < first.Length; k++)
        {
            var indexCount = (int)arguments[k * 5];
            var tiles = (int)arguments[(k * 5) + 1];
            var start = (int)arguments[(k * 5) + 2];
            // A command without indices or tiles draws nothing, so it skips the uniform write and
            // the draw call.
            if (indexCount == 0 || tiles == 0)
            {
                continue;
            }

            // The position of the command's first entry in the dynamic data: 2050 becomes texel 2
            // of row 2 in the vertex shader.
            var firstTile = (int)first[k];
            Rlgl.SetUniform(Location("uFirst"), &firstTile, (int)ShaderUniformDataType.Int, 1);
            // The null pointer selects the index buffer recorded in the vertex array, and start
            // counts 16-bit indices from its beginning, not bytes.
            Rlgl.DrawVertexArrayElementsInstanced(start, indexCount, null, tiles);
            TilesDrawn += tiles;
        }

        Rlgl.DisableVertexArray();
        // Going down from 4 leaves slot 0 active, the one raylib's own drawing binds its textures
        // to.
        for (var slot = 4; slot >= 0; slot--)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }

        Rlgl.DisableShader();
    }

    private static Vector2 Tiling(GpuMaterial material)
    {
        if (material.GetBuffer("LayerDataBuffer") is not { IsValid: true } layers)
        {
            // 0.05 repeats an image once every 20 world units.
            return new Vector2(0.05f);
        }

        // Two floats a layer: tiling, then normal strength.
        var values = layers.Read<float>();
        // Tilings sit at indices 0 and 2, so values of 0.1, 1, 0.2, 1 give (0.1, 0.2); a buffer
        // too short for a layer leaves that one at the default.
        return new Vector2(values.Length > 0 ? values[0] : 0.05f, values.Length > 2 ? values[2] : 0.05f);
    }

    private void Bind(int slot, string name, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        // A sampler uniform takes the slot's number, not the texture's id.
        Rlgl.SetUniform(Location(name), &slot, (int)ShaderUniformDataType.Int, 1);
    }

    private int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var location))
        {
            // A name the shader does not have gives -1, which is cached as well and which OpenGL
            // ignores when a uniform is set.
            location = Raylib.GetShaderLocation(_shader, name);
            _locations[name] = location;
        }

        return location;
    }

    private void Set(string name, Matrix4x4 value) => Raylib.SetShaderValueMatrix(_shader, Location(name), value);

    private void Set(string name, Vector2 value) => Raylib.SetShaderValue(_shader, Location(name), value, ShaderUniformDataType.Vec2);

    // The merged mesh as positions, texture coordinates and 16-bit indices, the last two corners of each
    // triangle swapped for the mirrored frame.
    private GpuGeometry Geometry(EngineMesh mesh)
    {
        // The mesh's contents are not compared: once uploaded, the same mesh object keeps its
        // first geometry.
        if (_meshes.TryGetValue(mesh, out var geometry))
        {
            return geometry;
        }

        var positions = mesh.Positions.ToArray();
        var uvs = mesh.TexCoords.ToArray();
        // The draw call reads 16-bit indices, so the merged mesh may refer to vertices up to 65535
        // only.
        var indices = new ushort[mesh.Indices.Length];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            // Mirroring z reverses the winding, so corners 0, 1, 2 become 0, 2, 1; without the
            // swap back-face culling would remove the visible side.
            indices[t] = (ushort)mesh.Indices[t];
            indices[t + 1] = (ushort)mesh.Indices[t + 2];
            indices[t + 2] = (ushort)mesh.Indices[t + 1];
        }

        var array = Rlgl.LoadVertexArray();
        // The array stays bound while the buffers are loaded, since it records the attribute
        // layouts and the index buffer set in the meantime.
        Rlgl.EnableVertexArray(array);
        uint vertices, coordinates, elements;
        fixed (Vector3* p = positions)
        {
            vertices = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
        }

        // Describes the buffer loaded just before, so it must precede the next load. Raylib ties
        // vertexPosition to attribute 0 and vertexTexCoord to attribute 1 when it links a shader.
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = uvs)
        {
            coordinates = Rlgl.LoadVertexBuffer(p, uvs.Length * sizeof(Vector2), false);
        }

        Rlgl.SetVertexAttribute(1, 2, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (ushort* p = indices)
        {
            elements = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        geometry = new GpuGeometry(array, [vertices, coordinates, elements]);
        _meshes[mesh] = geometry;
        return geometry;
    }

    private DataTexture Instances(GraphicsBuffer buffer)
    {
        // On a version mismatch texture still holds the old entry, which Upload then reuses or
        // frees; on a miss it is the default with Id 0.
        if (_instances.TryGetValue(buffer, out var texture) && texture.Version == buffer.Version)
        {
            return texture;
        }

        var floats = buffer.Read<float>();
        var tiles = buffer.Count;
        var data = new float[tiles * InstanceTexels * 4];
        for (var tile = 0; tile < tiles; tile++)
        {
            // The buffer must hold 23 floats for each of its Count tiles, or Slice throws.
            var source = floats.Slice(tile * InstanceFloats, InstanceFloats);
            source.CopyTo(data.AsSpan(tile * InstanceTexels * 4));
            // The control index is a whole number, not a float's bits: as a float value it reads back exactly.
            data[tile * InstanceTexels * 4] = BitConverter.SingleToUInt32Bits(source[0]);
        }

        texture = Upload(texture, data, InstanceTexels, tiles, PixelFormat.UncompressedR32G32B32A32, buffer.Version);
        _instances[buffer] = texture;
        return texture;
    }

    // Each entry as the float of its value (exact below 2^24, far more tiles than a terrain has).
    private DataTexture Dynamic(GraphicsBuffer buffer)
    {
        _dynamics.TryGetValue(buffer, out var texture);
        if (texture.Id != 0 && texture.Version == buffer.Version)
        {
            return texture;
        }

        var entries = buffer.Read<uint>();
        // Rounds up to whole rows: 1500 entries need 2 rows of 1024.
        var rows = (entries.Length + DynamicWidth - 1) / DynamicWidth;
        if (_scratch.Length < rows * DynamicWidth)
        {
            _scratch = new float[rows * DynamicWidth];
        }

        for (var i = 0; i < entries.Length; i++)
        {
            _scratch[i] = entries[i];
        }

        // Whole rows are uploaded, so the last one can end in values left from an earlier upload;
        // offsets and tile counts must stay within the buffer's entries.
        texture = Upload(texture, _scratch.AsSpan(0, rows * DynamicWidth), DynamicWidth, rows, PixelFormat.UncompressedR32, buffer.Version);
        _dynamics[buffer] = texture;
        return texture;
    }

    /// <summary>
    /// Overwrites the texture in place while its size is unchanged, otherwise frees it and makes a
    /// new one. The caller must store the returned value, as the id passed in may be gone.
    /// </summary>
    private static DataTexture Upload(DataTexture texture, ReadOnlySpan<float> data, int width, int height, PixelFormat format, int version)
    {
        fixed (float* p = data)
        {
            if (texture.Id != 0 && texture.Width == width && texture.Height == height)
            {
                Rlgl.UpdateTexture(texture.Id, 0, 0, width, height, format, p);
                return texture with { Version = version };
            }

            if (texture.Id != 0)
            {
                Rlgl.UnloadTexture(texture.Id);
            }

            return new DataTexture(Rlgl.LoadTexture(p, width, height, format, 1), width, height, version);
        }
    }

    private Texture2D? Image(Veltrand.Engine.Rendering.Texture? texture, bool clamp)
    {
        // Only textures backed by a file can be loaded here; others, and null, count as no image.
        if (texture is not FileTexture file)
        {
            return null;
        }

        if (_images.TryGetValue(file.Path, out var loaded))
        {
            return loaded;
        }

        Texture2D? image = null;
        var t = Raylib.LoadTexture(file.Path);
        if (t.Id != 0)
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            // The height map clamps so that its borders do not blend with the opposite edge;
            // layers repeat because their coordinates run far beyond 0 to 1.
            Raylib.SetTextureWrap(t, clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            image = t;
        }
        else
        {
            Log.Warning($"[render] The terrain image '{file.Path}' could not be loaded");
        }

        _images[file.Path] = image;
        return image;
    }

    /// <summary>
    /// The default value, with Id 0, stands for no texture yet; Version is the buffer version the
    /// contents were taken from.
    /// </summary>
    private readonly record struct DataTexture(uint Id, int Width, int Height, int Version);

    private sealed record GpuGeometry(uint Array, uint[] Buffers);
}
