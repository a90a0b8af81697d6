using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// A flat mirror through its object's position facing its up: the renderer draws the scene reflected in that
/// plane into <see cref="Texture"/> each frame, of <see cref="TextureSize"/> pixels or, with
/// <see cref="UseScreenScaleFactor"/>, of the window's size times <see cref="ScreenScaleFactor"/>. Surfaces
/// that sample it (the road) show it. Tells <see cref="RenderRegistry.MirrorListener"/> when it goes live and stops.
/// </summary>
public sealed class PlanarMirror : Component
{
    private float _screenScale = 0.5f;

    [SerializeField]
    public Vector2 TextureSize { get; set; } = new(512, 512);

    [SerializeField]
    public bool UseScreenScaleFactor { get; set; }

    /// <summary>0.01 to 1.</summary>
    [SerializeField]
    public float ScreenScaleFactor
    {
        get => _screenScale;
        set => _screenScale = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 1f) : 0.5f;
    }

    /// <summary>Which layers the reflection shows (bit per layer); all by default.</summary>
    [SerializeField]
    public int LayerMask { get; set; } = -1;

    /// <summary>What the renderer drew last; null until the first frame it is live.</summary>
    public RenderTexture? Texture { get; internal set; }

    /// <summary>The texture's size for a window of <paramref name="screenWidth"/> by <paramref name="screenHeight"/>.</summary>
    public (int Width, int Height) PixelSize(int screenWidth, int screenHeight) => UseScreenScaleFactor
        ? (Math.Max(1, (int)(screenWidth * _screenScale)), Math.Max(1, (int)(screenHeight * _screenScale)))
        : (Math.Max(1, (int)TextureSize.X), Math.Max(1, (int)TextureSize.Y));

    /// <summary>The texture to draw into this frame, made or resized to <paramref name="width"/> by <paramref name="height"/>.</summary>
    public RenderTexture TargetFor(int width, int height)
    {
        Texture ??= new RenderTexture(width, height) { Name = Name + " mirror" };
        Texture.Resize(width, height);
        return Texture;
    }

    internal override void OnLiveChanged(bool live)
    {
        var rendering = SceneObject.Manager.Rendering;
        rendering.Mirrors.Set(this, live);
        if (live)
        {
            rendering.MirrorListener?.MirrorEnabled(this);
        }
        else
        {
            rendering.MirrorListener?.MirrorDisabled(this);
        }
    }
}
