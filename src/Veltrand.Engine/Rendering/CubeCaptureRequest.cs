using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// One request to render the scene from <see cref="Position"/> into faces of <see cref="Target"/>, seeing the
/// layers of <see cref="LayerMask"/> up to <see cref="FarClip"/> metres, at render scale 1.
/// </summary>
public readonly record struct CubeCaptureRequest(CubeRenderTexture Target, Vector3 Position, CubemapFaces Faces, int LayerMask, float FarClip, bool Oriented);
