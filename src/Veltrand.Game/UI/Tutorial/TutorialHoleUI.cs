using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tutorial;

/// <summary>
/// The tutorial's full-screen dimming with a rectangular hole, in screen fractions (0..1 of the width and height,
/// origin bottom left; the size is the hole's whole width and height). Touches inside the hole reach what lies
/// below; every other touch is swallowed. Drawn through the "TutorialHole" shader of its <see cref="ShaderImage"/>.
/// </summary>
public sealed class TutorialHoleUI : BehaviourView, IUiRaycastFilter
{
    public const string HoleCenterProperty = "_HoleCenter";

    public const string HoleSizeProperty = "_HoleSize";

    // Larger than the screen: nothing is covered.
    private static readonly Vector2 OpenHole = new(2f, 2f);

    [SerializeField]
    private Vector2 _center = Vector2.Zero;

    [SerializeField]
    private Vector2 _size = new(0.2f, 0.2f);

    private ShaderImage? _material;
    private Tween? _tween;

    public Vector2 Center => _center;

    public Vector2 Size => _size;

    public void SetHole(Vector2 center, Vector2 size)
    {
        _tween?.Kill();
        _center = center;
        _size = size;
        UpdateShaderHole();
    }

    /// <summary>The hole over <paramref name="element"/>'s rectangle as last laid out.</summary>
    public void SetHole(RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (SceneObject.Manager.Ui.System is not { ScreenSize: { X: > 0f, Y: > 0f } screen })
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        element.GetWorldCorners(corners);
        var bottomLeft = corners[0];
        var topRight = corners[2];
        SetHole((bottomLeft + topRight) * 0.5f / screen, (topRight - bottomLeft) / screen);
    }

    /// <summary>Opens the hole past the screen at once, then shrinks it to <paramref name="size"/> over <paramref name="duration"/> seconds of real time.</summary>
    public void SetHoleTween(Vector2 center, Vector2 size, float duration)
    {
        SetHole(center, OpenHole);
        var from = OpenHole;
        _tween = UiTweens.Start(this, new ValueTween(duration, t =>
        {
            if (!IsDestroyed)
            {
                _size = Vector2.Lerp(from, size, t);
                _center = center;
                UpdateShaderHole();
            }
        }));
    }

    public void UpdateShaderHole()
    {
        if (_material != null)
        {
            _material.SetVector(HoleCenterProperty, new Vector4(_center, 0f, 0f));
            _material.SetVector(HoleSizeProperty, new Vector4(_size, 0f, 0f));
        }
    }

    /// <summary>A hit counts (is swallowed) unless it falls in the hole; a point that cannot be mapped onto the overlay counts.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (RectTransform is not { } rect || !rect.ScreenPointToLocal(screenPoint, out var local))
        {
            return true;
        }

        return !IsPointOnHole(local - rect.Rect.Center);
    }

    /// <summary>Whether a point of the overlay, measured from its centre in its own units, lies in the hole.</summary>
    public bool IsPointOnHole(Vector2 localPoint)
    {
        var rect = RectTransform?.Rect ?? default;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }

        var nx = (localPoint.X / rect.Width) + 0.5f;
        var ny = (localPoint.Y / rect.Height) + 0.5f;
        var half = _size * 0.5f;
        return _center.X - half.X <= nx && nx < _center.X + half.X && _center.Y - half.Y <= ny && ny < _center.Y + half.Y;
    }

    // Each overlay draws through its own shader inputs: the template's copy is this instance's alone.
    protected override void Awake()
    {
        _material = GetComponent<ShaderImage>();
        UpdateShaderHole();
    }

    private RectTransform? RectTransform => GetComponent<RectTransform>();
}
