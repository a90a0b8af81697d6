namespace Veltrand.Engine.Rendering;

/// <summary>
/// One draw of <see cref="Material"/>'s shader over the whole of <see cref="Target"/>, as asked for: the material is
/// the registry's copy of the values at the time of asking, so later changes reach only later passes.
/// </summary>
public readonly record struct FullScreenPass(RenderTexture Target, Material Material);
