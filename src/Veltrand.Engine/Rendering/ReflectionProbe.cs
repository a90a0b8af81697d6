using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Captures its surroundings into a cube map when asked (<see cref="RenderProbe"/>), for surfaces inside its box
/// (<see cref="Center"/> offset from the object, <see cref="Size"/>) to reflect; the reflection fades out over
/// <see cref="BlendDistance"/> metres outside the box.
/// </summary>
public sealed class ReflectionProbe : Component
{
    [SerializeField]
    public Vector3 Center { get; set; }

    [SerializeField]
    public Vector3 Size { get; set; } = new(10f, 10f, 10f);

    [SerializeField]
    public float BlendDistance { get; set; } = 1f;

    /// <summary>Side of each face of the capture in pixels.</summary>
    [SerializeField]
    public int Resolution { get; set; } = 128;

    [SerializeField]
    public float FarClip { get; set; } = 1000f;

    [SerializeField]
    public int LayerMask { get; set; } = -1;

    /// <summary>The last capture; null before the first render.</summary>
    public CubeRenderTexture? Texture { get; private set; }

    /// <summary>The box surfaces reflect this probe inside, in world space.</summary>
    public Bounds Bounds => new(SceneObject.Position + Center, Size * 0.5f);

    /// <summary>Asks the renderer to capture all six faces at the probe's position in the coming frame.</summary>
    public void RenderProbe()
    {
        var size = Math.Max(1, Resolution);
        if (Texture is null || Texture.Size != size)
        {
            Texture?.Release();
            Texture = new CubeRenderTexture(size) { Name = Name + " probe" };
        }

        SceneObject.Manager.Rendering.RequestCubeCapture(new CubeCaptureRequest(Texture, SceneObject.Position, CubemapFaces.All, LayerMask, FarClip, Oriented: false));
    }

    internal override void OnRemoved() => Texture?.Release();
}
