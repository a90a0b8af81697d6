namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The entity templates the baker turns design data's template names into: their content ids, and the wheel
/// sockets of a chassis template (they belong to the template, not to the car asset).
/// </summary>
public interface IEntityTemplateSource
{
    /// <summary>The content id of the template named <paramref name="name"/>; null when there is none.</summary>
    UInt128? FindTemplate(string name);

    /// <summary>The wheel sockets of the chassis template <paramref name="chassisTemplate"/> in socket order; null when there is no such template.</summary>
    IReadOnlyList<ChassisWheelSocketEcs>? GetWheelSockets(string chassisTemplate);
}
