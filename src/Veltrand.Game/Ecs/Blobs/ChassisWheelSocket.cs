using Veltrand.Core.Data;

namespace Veltrand.Ecs.Blobs;

/// <summary>A wheel socket as a chassis template authors it.</summary>
/// <param name="LocalTransform">The socket's pose in the car's frame.</param>
/// <param name="Axle">Id of the axle asset; zero when the socket names none.</param>
public readonly record struct ChassisWheelSocket(BlobTransform LocalTransform, Id128 Axle);
