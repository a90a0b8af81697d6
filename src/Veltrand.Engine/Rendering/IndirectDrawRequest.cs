using Veltrand.Engine.Particles;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// One indirect instanced draw of <see cref="Mesh"/> with <see cref="Material"/>: <see cref="CommandCount"/>
/// commands of five uints each in <see cref="Arguments"/> (indices per instance, instances, start index, base
/// vertex, start instance). Asked for once per frame; drawn by every camera of that frame.
/// </summary>
public readonly record struct IndirectDrawRequest(Mesh Mesh, GpuMaterial Material, GraphicsBuffer Arguments, int CommandCount, bool CastShadows);
