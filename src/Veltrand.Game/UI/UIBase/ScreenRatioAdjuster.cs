using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UIBase;

/// <summary>
/// Scales and places child rectangles by how far the screen's shape is from the reference resolution: the factor
/// is the smaller over the larger of the width and height ratios (shrink), its inverse (expand), or the smaller
/// over the larger clamped to the limits (standard). Positions are fractions of this rectangle's size.
/// </summary>
public sealed class ScreenRatioAdjuster : Component
{
    [SerializeField]
    private ReferenceRect[] _childReferenceRectCollection = [];

    [SerializeField]
    private bool _controlPosition = true;

    [SerializeField]
    private bool _controlScale = true;

    [SerializeField]
    private Vector2 _scaleLimits = Vector2.One;

    [SerializeField]
    private AdjusterMode _mode = AdjusterMode.Standard;

    [SerializeField]
    private float _referenceWidth = 2400f;

    [SerializeField]
    private float _referenceHeight = 1080f;

    public enum AdjusterMode
    {
        Standard = 0,
        ForceExpand = 1,
        ForceShrink = 2,
    }

    /// <summary>The ratio clamped to the limits when they are valid (minimum above 0 and not above the maximum).</summary>
    public float CalculateRatioWithLimits(float ratio) =>
        _scaleLimits.X > 0f && _scaleLimits.X <= _scaleLimits.Y ? Math.Clamp(ratio, _scaleLimits.X, _scaleLimits.Y) : ratio;

    /// <summary>The factor for a screen of <paramref name="screen"/> pixels.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An unknown mode.</exception>
    public float Factor(Vector2 screen)
    {
        var sx = screen.X / _referenceWidth;
        var sy = screen.Y / _referenceHeight;
        var r = MathF.Min(sx, sy) / MathF.Max(sx, sy);
        return _mode switch
        {
            AdjusterMode.ForceShrink => r,
            AdjusterMode.ForceExpand => 1f / r,
            AdjusterMode.Standard => CalculateRatioWithLimits(r),
            _ => throw new ArgumentOutOfRangeException(nameof(_mode), _mode, "unknown adjuster mode"),
        };
    }

    public void UpdateChildren()
    {
        if (SceneObject.Manager.Ui.System is not { } ui || GetComponent<RectTransform>() is not { } own)
        {
            return;
        }

        var factor = Factor(ui.ScreenSize);
        foreach (var child in _childReferenceRectCollection)
        {
            if (child.Rect == null)
            {
                continue;
            }

            if (_controlScale)
            {
                child.Rect.Scale = child.ReferenceScale * factor;
            }

            if (_controlPosition)
            {
                child.Rect.AnchoredPosition = new Vector2(own.Rect.Width * child.Position.X, own.Rect.Height * child.Position.Y);
            }
        }
    }

    protected override void OnEnable()
    {
        if (SceneObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            _referenceWidth = canvas.ReferenceResolution.X;
            _referenceHeight = canvas.ReferenceResolution.Y;
        }

        UpdateChildren();
    }

    /// <summary>A child rectangle with its scale at the reference resolution and its position as fractions of this rectangle's size.</summary>
    public sealed class ReferenceRect
    {
        [SerializeField]
        public RectTransform? Rect;

        [SerializeField]
        public Vector2 ReferenceScale = Vector2.One;

        [SerializeField]
        public Vector2 Position;
    }
}
