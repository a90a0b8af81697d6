namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// The place of one system or group in the simulation frame, by type name: its group, its band and the
/// members of the same group it must run after or before.
/// </summary>
/// <param name="System">Type name of the system or group.</param>
/// <param name="Group">Type name of the group it updates in.</param>
/// <param name="Band">Its band in that group.</param>
/// <param name="After">Members of the same group that run earlier in every update.</param>
/// <param name="Before">Members of the same group that run later in every update.</param>
/// <param name="Optional">Compiled in, but a default world does not create it.</param>
/// <param name="WritesBodyVelocity">Outside the pausable groups and changes body velocities, so it must itself
/// require <c>RaceUnpausedTagEcs</c>: the race pause must not change a car's motion.</param>
public sealed record FrameSlot(
    string System,
    string Group,
    FrameBand Band = FrameBand.Middle,
    string[]? After = null,
    string[]? Before = null,
    bool Optional = false,
    bool WritesBodyVelocity = false)
{
    public IReadOnlyList<string> AfterSystems => After ?? [];

    public IReadOnlyList<string> BeforeSystems => Before ?? [];
}
