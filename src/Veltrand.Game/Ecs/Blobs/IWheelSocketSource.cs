namespace Veltrand.Ecs.Blobs;

/// <summary>
/// Where the baker finds a car's wheel sockets: they belong to the chassis template, not to the car asset.
/// </summary>
public interface IWheelSocketSource
{
    /// <summary>The wheel sockets of the chassis template <paramref name="chassisTemplate"/> in socket order; null when no such template exists.</summary>
    IReadOnlyList<ChassisWheelSocket>? GetWheelSockets(string chassisTemplate);
}
