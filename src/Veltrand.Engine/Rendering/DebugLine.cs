using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>One debug segment, in world space (the game's frame).</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, bool DepthTest);
