using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Draws the scenes from its object's pose, looking along the object's forward (+z) with its up (+y).
/// Cameras draw in ascending <see cref="Depth"/>, each into its viewport. Matrices are left-handed, in the
/// game's frame; the desktop renderer converts when it draws.
/// </summary>
public class Camera : Component
{
    [SerializeField]
    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [SerializeField]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the viewport's height in metres (orthographic).</summary>
    [SerializeField]
    public float OrthographicSize { get; set; } = 5f;

    [SerializeField]
    public float NearClip { get; set; } = 0.1f;

    [SerializeField]
    public float FarClip { get; set; } = 1000f;

    /// <summary>Whether the viewport is cleared with <see cref="ClearColor"/> before this camera draws.</summary>
    [SerializeField]
    public bool Clear { get; set; } = true;

    [SerializeField]
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    [SerializeField]
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    [SerializeField]
    public float Depth { get; set; }

    /// <summary>
    /// Per rendering layer, how far away objects of that layer are still drawn (metres); 0 leaves the layer at
    /// <see cref="FarClip"/>. Measured along the view direction, or from the camera when <see cref="SphericalLayerCulling"/>.
    /// </summary>
    public float[] LayerCullDistances { get; } = new float[SceneObject.LayerCount];

    public bool SphericalLayerCulling { get; set; }

    /// <summary>The pass that smooths edges after drawing; FXAA in the desktop renderer for every mode but none.</summary>
    public AntialiasingMode AntialiasingMode { get; set; } = AntialiasingMode.None;

    public AntialiasingQuality AntialiasingQuality { get; set; } = AntialiasingQuality.High;

    public TemporalAASettings TaaSettings { get; set; } = new(TemporalAAQuality.High, 0f);

    /// <summary>Which renderer of <see cref="RenderSettings.RendererDataList"/> draws for this camera.</summary>
    public int RendererIndex { get; set; }

    public bool RenderShadows { get; set; } = true;

    public bool RenderPostProcessing { get; set; } = true;

    /// <summary>Which layers this camera sees (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// Asks the renderer to draw the scenes from this camera's position into the faces <paramref name="faces"/> of
    /// <paramref name="target"/> in the coming frame (a camera that is not live draws only such requests);
    /// <paramref name="oriented"/> captures with the single-eye path. False when the target is released.
    /// </summary>
    public bool RenderToCubemap(CubeRenderTexture target, CubemapFaces faces, bool oriented = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsReleased)
        {
            return false;
        }

        SceneObject.Manager.Rendering.RequestCubeCapture(new CubeCaptureRequest(target, SceneObject.Position, faces, CullingMask, FarClip, oriented));
        return true;
    }

    /// <summary>Whether an object of <paramref name="layer"/> at <paramref name="worldPosition"/> lies past its layer's cull distance.</summary>
    public bool IsCulled(int layer, Vector3 worldPosition)
    {
        var limit = (uint)layer < (uint)LayerCullDistances.Length ? LayerCullDistances[layer] : 0f;
        if (!(limit > 0f))
        {
            return false;
        }

        var offset = worldPosition - SceneObject.Position;
        var distance = SphericalLayerCulling ? offset.Length() : Vector3.Dot(offset, SceneObject.Forward);
        return distance > limit;
    }

    /// <summary>From world space to this camera's view space (x right, y up, z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var o = SceneObject;
            return Matrix4x4.CreateLookAtLeftHanded(o.Position, o.Position + o.Forward, o.Up);
        }
    }

    /// <summary>The projection for a viewport of width / height <paramref name="aspect"/>.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;
        return Projection == CameraProjection.Perspective
            ? Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(float.DegreesToRadians(Math.Clamp(FieldOfView, 1f, 179f)), aspect, NearClip, FarClip)
            : Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2f * aspect, OrthographicSize * 2f, NearClip, FarClip);
    }

    /// <summary>
    /// Where a world point lands in the viewport: x and y as fractions from the top-left corner, z the distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(aspect));
        var w = MathF.Abs(clip.W) > 1e-6f ? clip.W : 1e-6f;
        return new Vector3((clip.X / w * 0.5f) + 0.5f, 0.5f - (clip.Y / w * 0.5f), view.Z);
    }

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Rendering.Cameras.Set(this, live);
}
