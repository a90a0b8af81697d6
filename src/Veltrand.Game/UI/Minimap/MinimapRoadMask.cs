using System.Numerics;
using Veltrand.Core;
using Veltrand.Engine.Rendering;

namespace Veltrand.UI.Minimap;

/// <summary>
/// The road seen from above as a square mask for the minimap's shader: the curves' x and z stamped with the road's
/// width at about a metre a texel, the side at most <see cref="MaxSide"/> (a longer track gets coarser texels), with
/// a margin so the road never touches the edge. Texture coordinate (0, 0) is <see cref="Origin"/>.
/// </summary>
public readonly record struct MinimapRoadMask(MaskTexture Texture, Vector2 Origin, float Size)
{
    public const int MaxSide = 2048;

    /// <summary>Metres of road each side of its line on the map.</summary>
    public const float RoadHalfWidth = 6f;

    private const float Margin = RoadHalfWidth + 4f;

    /// <summary>Metres a texel, as the road allows.</summary>
    public float TexelSize => Size / Texture.Width;

    public static MinimapRoadMask Bake(IReadOnlyList<BezierCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(curves);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var curve in curves)
        {
            // The control points hold the curve inside them.
            foreach (var p in (ReadOnlySpan<Vector3>)[curve.P0, curve.P1, curve.P2, curve.P3])
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        }

        if (curves.Count == 0)
        {
            (min, max) = (Vector2.Zero, Vector2.Zero);
        }

        var centre = (min + max) / 2f;
        var span = max - min;
        var size = MathF.Max(span.X, span.Y) + (2f * Margin);

        // A side of whole metres rounded up to four texels, so every row starts aligned.
        var side = Math.Clamp(((int)MathF.Ceiling(size) + 3) / 4 * 4, 4, MaxSide);
        var mask = new MinimapRoadMask(new MaskTexture(side, side) { Name = "minimap road" }, centre - new Vector2(size / 2f), size);
        foreach (var curve in curves)
        {
            mask.Stamp(curve);
        }

        mask.Texture.Apply();
        return mask;
    }

    // Discs of the road's width every half texel along the curve, each texel keeping its largest cover.
    private void Stamp(in BezierCurve curve)
    {
        var texel = TexelSize;
        var steps = Math.Max(1, (int)MathF.Ceiling(curve.ApproximateLength() / (texel * 0.5f)));
        var radius = RoadHalfWidth / texel;
        var reach = (int)MathF.Ceiling(radius + 1f);
        var side = Texture.Width;
        var values = Texture.Values;
        for (var s = 0; s <= steps; s++)
        {
            var p = curve.EvaluatePosition(s / (float)steps);
            var cx = (p.X - Origin.X) / texel;
            var cy = (p.Z - Origin.Y) / texel;
            var x0 = Math.Max(0, (int)cx - reach);
            var x1 = Math.Min(side - 1, (int)cx + reach);
            var y0 = Math.Max(0, (int)cy - reach);
            var y1 = Math.Min(side - 1, (int)cy + reach);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var dx = x + 0.5f - cx;
                    var dy = y + 0.5f - cy;
                    var cover = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                    var value = (byte)(cover * 255f);
                    ref var at = ref values[(y * side) + x];
                    if (value > at)
                    {
                        at = value;
                    }
                }
            }
        }
    }
}
