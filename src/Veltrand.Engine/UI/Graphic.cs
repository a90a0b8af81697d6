using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// Something an interface element draws: it fills its <see cref="UI.RectTransform"/>'s rectangle in
/// <see cref="Populate"/> and, as a raycast target, takes pointer hits there (narrowed by any
/// <see cref="IUiRaycastFilter"/> on its object). <see cref="Color"/> is authored; <see cref="Tint"/> multiplies it
/// at run time (button states, fades), so the two never fight. Drawn in hierarchy order under its canvas.
/// </summary>
public abstract class Graphic : Component
{
    private readonly List<IUiRaycastFilter> _filters = [];
    private RectTransform? _rect;

    [SerializeField]
    public Color Color { get; set; } = Color.White;

    [SerializeField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Run-time colour multiplier; white leaves <see cref="Color"/> as it is.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>The rectangle of this object; null on an object without one (then nothing is drawn or hit).</summary>
    public RectTransform? RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>();

    /// <summary>Whether a pointer at <paramref name="screenPoint"/> (pixels, y up) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (RectTransform is not { } rect || !rect.ContainsScreenPoint(screenPoint))
        {
            return false;
        }

        _filters.Clear();
        SceneObject.GetComponents(_filters);
        for (var i = 0; i < _filters.Count; i++)
        {
            if (_filters[i] is Component { IsActiveAndEnabled: true } && !_filters[i].IsRaycastLocationValid(screenPoint))
            {
                _filters.Clear();
                return false;
            }
        }

        _filters.Clear();
        return true;
    }

    /// <summary>Adds this graphic's quads to the frame; called by the layout pass once a frame while the graphic is live.</summary>
    protected internal abstract void Populate(UiPainter painter, UiRect rect);
}
