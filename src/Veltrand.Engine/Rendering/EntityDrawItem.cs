using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// One entity to draw this frame: its mesh, world matrix (game frame) and resolved colour; for
/// <see cref="RenderMaterial.Emissive"/> the colour is already multiplied by the intensity and is drawn unlit.
/// </summary>
public readonly record struct EntityDrawItem(Mesh Mesh, Matrix4x4 World, Color Color, bool Lit);
