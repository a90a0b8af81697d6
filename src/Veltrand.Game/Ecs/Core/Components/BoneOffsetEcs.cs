using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>A bone's offset; read and written by nobody.</summary>
public struct BoneOffsetEcs : IBufferElementData
{
    /// <summary>At most 64 bytes.</summary>
    public string BoneId;

    public Vector3 Offset;
}
