using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// One wheel socket of a chassis template, in socket order on the template's root: where a wheel sits on the
/// car and which axle it belongs to. The blob baker copies them into <see cref="CarBlob.Wheels"/>; nothing in
/// the race reads the buffer itself.
/// </summary>
[InternalBufferCapacity(0)]
public struct ChassisWheelSocketEcs : IBufferElementData
{
    /// <summary>m, in the car's frame.</summary>
    public Vector3 Position;

    /// <summary>The socket's rotation in the car's frame; all zero (unwritten) counts as none.</summary>
    public Quaternion Rotation;

    /// <summary>Uniform scale; 0 (unwritten) counts as 1.</summary>
    public float Scale;

    /// <summary>Id of the axle asset; zero when the socket names none.</summary>
    public Id128 Axle;

    /// <summary>The socket's pose with the unwritten parts at their neutral values.</summary>
    public readonly BlobTransform LocalTransform =>
        new(Position, Rotation == default ? Quaternion.Identity : Rotation, Scale == 0 ? 1 : Scale);
}
