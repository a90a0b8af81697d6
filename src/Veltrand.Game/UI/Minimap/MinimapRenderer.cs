using System.Numerics;
using Veltrand.Core;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.UI.Minimap;

/// <summary>
/// Draws the race screen's map: <see cref="Initialize"/> bakes the road into a mask and makes the picture the
/// screen shows (a <see cref="Engine.UI.RenderTextureImage"/> of <see cref="Texture"/>'s name); each drawn update is
/// one full-screen pass of the map shader around the player, turned by the heading and scaled by the zoom, with
/// the player's marker and up to <see cref="MaxEnemies"/> rivals, at most every <see cref="UpdateInterval"/>. The
/// picture and the mask are released when the road changes and when the component goes. An update allocates
/// nothing. Main thread only.
/// </summary>
public sealed class MinimapRenderer : Component
{
    public const int MaxEnemies = 10;

    public const float UpdateInterval = 0.05f;

    /// <summary>The map shader a renderer names unless told otherwise.</summary>
    public const string DefaultShader = "Minimap";

    private static readonly int PlayerPosId = ShaderProperty.PropertyToId("_PlayerPos");
    private static readonly int PlayerAngleId = ShaderProperty.PropertyToId("_PlayerAngle");
    private static readonly int BezierP0Id = ShaderProperty.PropertyToId("_BezierP0");
    private static readonly int BezierP1Id = ShaderProperty.PropertyToId("_BezierP1");
    private static readonly int BezierP2Id = ShaderProperty.PropertyToId("_BezierP2");
    private static readonly int BezierP3Id = ShaderProperty.PropertyToId("_BezierP3");
    private static readonly int BezierCountId = ShaderProperty.PropertyToId("_BezierCount");
    private static readonly int EnemyPositionsId = ShaderProperty.PropertyToId("_EnemyPositions");
    private static readonly int EnemyCountId = ShaderProperty.PropertyToId("_EnemyCount");
    private static readonly int ZoomId = ShaderProperty.PropertyToId("_Zoom");
    private static readonly int MainTexId = ShaderProperty.PropertyToId("_MainTex");
    private static readonly int RoadMaskId = ShaderProperty.PropertyToId("_RoadMask");
    private static readonly int RoadMaskRectId = ShaderProperty.PropertyToId("_RoadMaskRect");

    private float _updateTimer;
    private RenderTexture? _renderTexture;
    private MaskTexture? _mask;
    private Material? _material;

    /// <summary>The rivals' positions handed to the shader, shared by every renderer; only the first ten are written.</summary>
    public static Vector4[] EnemyBuffer { get; } = new Vector4[32];

    /// <summary>Half the map's side, in metres of road (the race sends 80 up to 120).</summary>
    [SerializeField]
    public float Zoom { get; set; } = 1f;

    /// <summary>The shader the map is drawn with.</summary>
    [SerializeField]
    public string Shader { get; set; } = DefaultShader;

    /// <summary>The name the picture is shown under.</summary>
    [SerializeField]
    public string Texture { get; set; } = "minimap";

    /// <summary>This renderer's own material (made when it wakes).</summary>
    public Material MiniMapMaterial => _material ??= new Material(Shader) { Name = Name + " minimap" };

    /// <summary>The picture <see cref="Initialize"/> made, or null before.</summary>
    public RenderTexture? RenderTexture => _renderTexture;

    /// <summary>The road as <see cref="Initialize"/> baked it, or null before.</summary>
    public MaskTexture? RoadMask => _mask;

    /// <summary>Hands the road to the shader and makes a picture of <paramref name="side"/> pixels, releasing any earlier one and its mask.</summary>
    public void Initialize(IReadOnlyList<BezierCurve> curves, int side)
    {
        ArgumentNullException.ThrowIfNull(curves);
        ArgumentOutOfRangeException.ThrowIfLessThan(side, 1);
        var material = MiniMapMaterial;
        var p0 = new Vector4[curves.Count];
        var p1 = new Vector4[curves.Count];
        var p2 = new Vector4[curves.Count];
        var p3 = new Vector4[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            p0[i] = new Vector4(c.P0.X, c.P0.Z, 0f, 0f);
            p1[i] = new Vector4(c.P1.X, c.P1.Z, 0f, 0f);
            p2[i] = new Vector4(c.P2.X, c.P2.Z, 0f, 0f);
            p3[i] = new Vector4(c.P3.X, c.P3.Z, 0f, 0f);
        }

        material.SetVectorArray(BezierP0Id, p0);
        material.SetVectorArray(BezierP1Id, p1);
        material.SetVectorArray(BezierP2Id, p2);
        material.SetVectorArray(BezierP3Id, p3);
        material.SetInt(BezierCountId, curves.Count);

        ReleasePictures();
        var mask = MinimapRoadMask.Bake(curves);
        _mask = mask.Texture;
        material.SetTexture(RoadMaskId, _mask);
        material.SetVector(RoadMaskRectId, new Vector4(mask.Origin.X, mask.Origin.Y, mask.Size, mask.Size));

        _renderTexture = new RenderTexture(side, side, side <= 128 ? 1 : 4) { Name = Name + " minimap" };
        material.SetTexture(MainTexId, _renderTexture);
        SceneObject.Manager.Ui.System?.SetTexture(Texture, _renderTexture);
    }

    /// <summary>Draws the map when <see cref="UpdateInterval"/> has passed since the last drawing; the rest of the calls only count time.</summary>
    public void UpdateMinimap(ReadOnlySpan<Vector3> enemies, Vector3 player, float yaw)
    {
        _updateTimer += Time.DeltaTime;
        if (_updateTimer < UpdateInterval)
        {
            return;
        }

        _updateTimer = 0f;
        var material = MiniMapMaterial;
        material.SetVector(PlayerPosId, new Vector4(player.X, player.Z, 0f, 0f));
        material.SetFloat(PlayerAngleId, yaw * MathF.PI / 180f);
        material.SetFloat(ZoomId, Zoom);
        var n = Math.Min(enemies.Length, MaxEnemies);
        for (var i = 0; i < MaxEnemies; i++)
        {
            EnemyBuffer[i] = i < n ? new Vector4(enemies[i].X, enemies[i].Z, 0f, 0f) : Vector4.Zero;
        }

        material.SetVectorArray(EnemyPositionsId, EnemyBuffer);
        material.SetInt(EnemyCountId, n);
        if (_renderTexture != null)
        {
            SceneObject.Manager.Rendering.Blit(_renderTexture, material);
        }
    }

    public void SetZoom(float zoom) => Zoom = zoom;

    protected override void OnDestroy() => ReleasePictures();

    private void ReleasePictures()
    {
        if (_renderTexture != null && SceneObject.Manager.Ui.System is { } ui && ui.GetTexture(Texture) == _renderTexture)
        {
            ui.SetTexture(Texture, null);
        }

        _renderTexture?.Release();
        _mask?.Release();
        _renderTexture = null;
        _mask = null;
    }
}
