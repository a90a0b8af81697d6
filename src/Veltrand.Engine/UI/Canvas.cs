using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// The root of a tree of interface elements, drawn over the 3-D view. A root canvas covers the screen in canvas
/// units: its scaler matches the screen to <see cref="ReferenceResolution"/> by width, by height or between
/// (<see cref="MatchWidthOrHeight"/> 0 to 1, on a logarithmic scale). Canvases draw by ascending
/// <see cref="SortingOrder"/>, then in the order they went live; a nested canvas joins its parent's drawing
/// unless <see cref="OverrideSorting"/> gives it its own place. Needs a <see cref="RectTransform"/> on its object.
/// </summary>
public sealed class Canvas : Component
{
    private static long s_liveCounter;

    [SerializeField]
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw by its own <see cref="SortingOrder"/> instead of inside its parent.</summary>
    [SerializeField]
    public bool OverrideSorting { get; set; }

    /// <summary>
    /// For a root canvas: drawn only into captures (<see cref="UiSystem.Capture"/>), at their size and scale 1; the
    /// screen never shows it and it takes no hits.
    /// </summary>
    [SerializeField]
    public bool Offscreen { get; set; }

    [SerializeField]
    public Vector2 ReferenceResolution { get; set; } = new(2400f, 1080f);

    /// <summary>0 matches the width, 1 the height.</summary>
    [SerializeField]
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Canvas units to screen pixels, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Increases each time a canvas goes live: the tie-break of equal sorting orders.</summary>
    internal long LiveOrder { get; private set; }

    /// <summary>The scale that maps <see cref="ReferenceResolution"/> onto a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        var logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            LiveOrder = ++s_liveCounter;
        }

        SceneObject.Manager.Ui.Canvases.Set(this, live);
    }
}
