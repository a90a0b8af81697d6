using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.UI;

/// <summary>
/// One quadrilateral of the draw list, corners in screen pixels (y up) in the order bottom-left, top-left,
/// top-right, bottom-right of its texture; a triangle repeats its last corner. <see cref="Clip"/> indexes the
/// draw list's clip rectangles, -1 for none.
/// </summary>
public struct UiQuad
{
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;
    public Color Color;
    public UiTexture Texture;
    public int Clip;
    public UiStencil Stencil;
}
