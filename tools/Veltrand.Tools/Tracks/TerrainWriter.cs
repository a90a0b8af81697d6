using System.Globalization;
using System.Numerics;
using System.Text;
using StbImageWriteSharp;
using Veltrand.Ecs.Roads;

namespace Veltrand.Tools.Tracks;

/// <summary>
/// The terrain around a track: square tiles of <see cref="TileSize"/> metres over the track's area and a margin,
/// hills from a height map that stays flat (under the drawn ground) up to <see cref="FlatBeyondWalls"/> metres past
/// the walls and rises beyond them, so the ground a car can reach is the physics ground. Writes the terrain entity
/// of the other-environment sub-scene and its images: the height map and one colour image per layer. The same
/// track always gives the same bytes.
/// </summary>
public sealed class TerrainWriter
{
    /// <summary>Vertex spacing of the finest level: tiles are 128 of them across.</summary>
    public const float VertexDistance = 1f;

    public const float TileSize = 128f * VertexDistance;

    /// <summary>The two finest levels are left out: near tiles have 32 cells of 4 m.</summary>
    public const uint LodOffset = 2;

    public const float HeightMax = 45f;

    /// <summary>Metres of flat ground past the walls before the hills rise.</summary>
    public const float FlatBeyondWalls = 6f;

    /// <summary>Metres over which the hills rise to their full height.</summary>
    public const float Rise = 120f;

    /// <summary>The terrain reaches this far past the track's outermost knots.</summary>
    public const float Margin = 640f;

    /// <summary>Metres per height-map pixel.</summary>
    public const float PixelSize = 4f;

    // Below the drawn ground, which hides the flat part: only the hills show.
    private const float BaseHeight = -0.2f;

    private const int LayerImageSize = 64;

    private readonly string _name;
    private readonly float _originX;
    private readonly float _originZ;
    private readonly int _tilesX;
    private readonly int _tilesZ;
    private readonly int _width;
    private readonly int _height;
    private readonly byte[] _heights;

    public TerrainWriter(string name, RoadBlob road, float halfWidth, Vector3 min, Vector3 max)
    {
        ArgumentNullException.ThrowIfNull(road);
        _name = name;
        _tilesX = (int)MathF.Ceiling((max.X - min.X + (2f * Margin)) / TileSize);
        _tilesZ = (int)MathF.Ceiling((max.Z - min.Z + (2f * Margin)) / TileSize);
        _originX = MathF.Floor(((min.X + max.X) / 2f) - (_tilesX * TileSize / 2f));
        _originZ = MathF.Floor(((min.Z + max.Z) / 2f) - (_tilesZ * TileSize / 2f));
        _width = (int)(_tilesX * TileSize / PixelSize);
        _height = (int)(_tilesZ * TileSize / PixelSize);
        _heights = Heights(road, halfWidth);
    }

    public int TileCount => _tilesX * _tilesZ;

    public string HeightMapPath => $"render/terrain/{_name}_height.png";

    public static IReadOnlyList<string> LayerPaths => ["render/terrain/layer_grass.png", "render/terrain/layer_rock.png"];

    /// <summary>Ground height (metres above the base) at world (x, z), as the height map holds it.</summary>
    public float HeightAt(float x, float z)
    {
        var px = Math.Clamp((int)((x - _originX) / PixelSize), 0, _width - 1);
        var pz = Math.Clamp((int)((z - _originZ) / PixelSize), 0, _height - 1);
        return _heights[(pz * _width) + px] / 255f * HeightMax;
    }

    /// <summary>The terrain entity of the other-environment sub-scene.</summary>
    public string Entity()
    {
        var tiles = new StringBuilder();
        var bounds = new StringBuilder();
        var map = new StringBuilder();
        for (var j = 0; j < _tilesZ; j++)
        {
            for (var i = 0; i < _tilesX; i++)
            {
                var index = (j * _tilesX) + i;
                var x = _originX + (i * TileSize);
                var z = _originZ + (j * TileSize);
                var (u0, v0) = (i / (float)_tilesX, j / (float)_tilesZ);
                var (u1, v1) = ((i + 1) / (float)_tilesX, (j + 1) / (float)_tilesZ);
                var separator = index == 0 ? string.Empty : ",\n        ";
                tiles.Append(separator).Append(CultureInfo.InvariantCulture, $"{{ \"Origin\": [{F(x)}, {F(BaseHeight)}, {F(z)}], \"ControlIndex\": {index}, \"UVRange\": [{F(u0)}, {F(v0)}, {F(u1)}, {F(v1)}], \"HeightCorrectedByLod\": 0, \"HeightMax\": {F(HeightMax)} }}");
                // Every box is the same size: the culling radius comes from the first.
                bounds.Append(separator).Append(CultureInfo.InvariantCulture, $"{{ \"Center\": [{F(x + (TileSize / 2f))}, {F(BaseHeight + (HeightMax / 2f))}, {F(z + (TileSize / 2f))}], \"Extents\": [{F(TileSize / 2f)}, {F(HeightMax / 2f)}, {F(TileSize / 2f)}] }}");
                map.Append(index == 0 ? string.Empty : ", ").Append('0');
            }
        }

        return $$"""
            { "name": "terrain", "components": { "TerrainRendererDataAuthoring": {
                  "VertexDistance": {{F(VertexDistance)}}, "LODOffset": {{LodOffset}}, "CullingRadiusMultiplier": 1.5, "Shadows": false,
                  "LayersData": [ { "Tiling": 0.05, "NormalStrength": 1 }, { "Tiling": 0.03, "NormalStrength": 1 } ],
                  "SizeX": {{_tilesX}}, "SizeZ": {{_tilesZ}}, "Tiles": [{{map}}],
                  "Materials": [ { "Indices": [0, 1, 0, 0], "Tiling": [0.05, 0.03, 1, 1] } ],
                  "HeightMap": "{{HeightMapPath}}", "TerrainLayers": ["{{LayerPaths[0]}}", "{{LayerPaths[1]}}"], "TerrainNormals": [],
                  "InstancesData": [
                    {{tiles}}
                  ],
                  "InstancesBounds": [
                    {{bounds}}
                  ] } } }
            """;
    }

    /// <summary>The images the entity names, by path under the content folder, as PNG bytes.</summary>
    public IReadOnlyList<(string Path, byte[] Png)> Images() =>
    [
        (HeightMapPath, Png(_heights, _width, _height, ColorComponents.Grey)),
        (LayerPaths[0], Png(Layer(new Vector3(0.36f, 0.55f, 0.25f), new Vector3(0.27f, 0.45f, 0.2f), 11), LayerImageSize, LayerImageSize, ColorComponents.RedGreenBlue)),
        (LayerPaths[1], Png(Layer(new Vector3(0.5f, 0.45f, 0.4f), new Vector3(0.36f, 0.33f, 0.3f), 23), LayerImageSize, LayerImageSize, ColorComponents.RedGreenBlue)),
    ];

    private static string F(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);

    private static byte[] Png(byte[] pixels, int width, int height, ColorComponents components)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, components, stream);
        return stream.ToArray();
    }

    // Distance to the road's line, then flat, rising and rolling: the hills' height varies along the track.
    private byte[] Heights(RoadBlob road, float halfWidth)
    {
        var distance = new float[_width * _height];
        Array.Fill(distance, float.MaxValue);
        var reach = halfWidth + FlatBeyondWalls + Rise;
        var cells = (int)MathF.Ceiling(reach / PixelSize);
        for (var d = 0f; d <= road.RoadLength; d += PixelSize / 2f)
        {
            var p = road.EvaluateFrameOnCurve(d).Position;
            var cx = (int)((p.X - _originX) / PixelSize);
            var cz = (int)((p.Z - _originZ) / PixelSize);
            for (var z = Math.Max(0, cz - cells); z <= Math.Min(_height - 1, cz + cells); z++)
            {
                for (var x = Math.Max(0, cx - cells); x <= Math.Min(_width - 1, cx + cells); x++)
                {
                    var dx = _originX + ((x + 0.5f) * PixelSize) - p.X;
                    var dz = _originZ + ((z + 0.5f) * PixelSize) - p.Z;
                    var k = (z * _width) + x;
                    distance[k] = MathF.Min(distance[k], MathF.Sqrt((dx * dx) + (dz * dz)));
                }
            }
        }

        var heights = new byte[_width * _height];
        for (var z = 0; z < _height; z++)
        {
            for (var x = 0; x < _width; x++)
            {
                // A pixel's height holds over the whole pixel (4 m): the flat part ends one pixel further out.
                var beyond = distance[(z * _width) + x] - halfWidth - FlatBeyondWalls - PixelSize;
                var t = Math.Clamp(beyond / Rise, 0f, 1f);
                var rise = t * t * (3f - (2f * t));
                var wx = _originX + (x * PixelSize);
                var wz = _originZ + (z * PixelSize);
                var roll = 0.45f + (0.35f * Noise(wx / 160f, wz / 160f, 1)) + (0.2f * Noise(wx / 55f, wz / 55f, 2));
                heights[(z * _width) + x] = (byte)Math.Clamp(MathF.Round(255f * rise * roll), 0f, 255f);
            }
        }

        return heights;
    }

    private static byte[] Layer(Vector3 light, Vector3 dark, int seed)
    {
        var pixels = new byte[LayerImageSize * LayerImageSize * 3];
        for (var y = 0; y < LayerImageSize; y++)
        {
            for (var x = 0; x < LayerImageSize; x++)
            {
                // Tiles seamlessly: the noise's lattice repeats with the image.
                var t = (0.6f * Noise(x / 8f, y / 8f, seed, 8)) + (0.4f * Noise(x / 3f, y / 3f, seed + 1, 21));
                var c = Vector3.Lerp(dark, light, t);
                var k = ((y * LayerImageSize) + x) * 3;
                pixels[k] = (byte)(c.X * 255f);
                pixels[k + 1] = (byte)(c.Y * 255f);
                pixels[k + 2] = (byte)(c.Z * 255f);
            }
        }

        return pixels;
    }

    // Smooth value noise in 0..1 from an integer hash of the lattice corners; period > 0 wraps the lattice.
    private static float Noise(float x, float y, int seed, int period = 0)
    {
        var (ix, iy) = ((int)MathF.Floor(x), (int)MathF.Floor(y));
        var (fx, fy) = (x - ix, y - iy);
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        float Corner(int cx, int cy)
        {
            if (period > 0)
            {
                cx = ((cx % period) + period) % period;
                cy = ((cy % period) + period) % period;
            }

            var h = unchecked(((uint)cx * 374761393u) + ((uint)cy * 668265263u) + ((uint)seed * 2246822519u));
            h = unchecked((h ^ (h >> 13)) * 1274126177u);
            return ((h ^ (h >> 16)) & 0xffff) / 65535f;
        }

        var top = Corner(ix, iy) + ((Corner(ix + 1, iy) - Corner(ix, iy)) * fx);
        var bottom = Corner(ix, iy + 1) + ((Corner(ix + 1, iy + 1) - Corner(ix, iy + 1)) * fx);
        return top + ((bottom - top) * fy);
    }
}
