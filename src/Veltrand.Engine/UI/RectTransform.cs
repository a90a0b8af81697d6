using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// An interface element's rectangle, placed in its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of itself), the anchored position (pivot from the anchors' reference point) and the size
/// delta (size beyond the anchors' span), then scaled and turned about the pivot. Interface space is y up
/// from the bottom-left; screen points are window pixels, y up. The layout pass of the interface fills
/// <see cref="Rect"/> and <see cref="LocalToScreen"/> once a frame after the end-of-frame destruction; a change
/// made during a frame shows from that pass on. Main thread only.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField]
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    [SerializeField]
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    [SerializeField]
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    [SerializeField]
    public Vector2 AnchoredPosition { get; set; }

    [SerializeField]
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    [SerializeField]
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Turn about the pivot in degrees, counter-clockwise.</summary>
    [SerializeField]
    public float Rotation { get; set; }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public UiRect Rect { get; private set; }

    /// <summary>Own units to screen pixels (y up).</summary>
    public Matrix3x2 LocalToScreen { get; private set; } = Matrix3x2.Identity;

    /// <summary>The frame of the last layout that reached this element; elements under inactive objects keep an old one.</summary>
    public long LayoutFrame { get; private set; } = -1;

    /// <summary>Sets both anchors, the pivot and zero offsets: the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("needs room for 4 corners", nameof(corners));
        }

        var r = Rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>A screen point (pixels, y up) in own units; false when the element is scaled to nothing.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle (turns and scales included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>The axis-aligned bounds of the corners in screen pixels.</summary>
    public UiRect ScreenBounds()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>Places this element in a parent rectangle (in the parent's own units) whose own units map to the screen by <paramref name="parentToScreen"/>.</summary>
    internal void Place(UiRect parent, Matrix3x2 parentToScreen, long frame)
    {
        var span = parent.Size * (AnchorMax - AnchorMin);
        var size = span + SizeDelta;
        var anchorMinPoint = parent.Min + (parent.Size * AnchorMin);
        var pivotPoint = anchorMinPoint + (span * Pivot) + AnchoredPosition;
        Rect = new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(pivotPoint);
        LocalToScreen = local * parentToScreen;
        LayoutFrame = frame;
    }

    /// <summary>The root of a canvas: the whole screen in canvas units, pivot at the bottom-left.</summary>
    internal void PlaceRoot(Vector2 screenSize, float scale, long frame)
    {
        Rect = new UiRect(0f, 0f, screenSize.X / scale, screenSize.Y / scale);
        LocalToScreen = Matrix3x2.CreateScale(scale);
        LayoutFrame = frame;
    }

    /// <summary>A layout group's placement: a slot given by its top-left corner (y down from the parent's top-left) and size.</summary>
    internal void SetSlot(float x, float yDown, float width, float height)
    {
        AnchorMin = new Vector2(0f, 1f);
        AnchorMax = new Vector2(0f, 1f);
        SizeDelta = new Vector2(width, height);
        AnchoredPosition = new Vector2(x + (Pivot.X * width), -yDown - ((1f - Pivot.Y) * height));
    }
}
