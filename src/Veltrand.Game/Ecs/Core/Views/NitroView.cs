using Veltrand.Ecs.Core.Components;

namespace Veltrand.Ecs.Core.Views;

/// <summary>
/// One car's nitro: its set-up values (read only) and its charge (read and written). A view over the two
/// components, valid while neither is added or removed; it copies nothing.
/// </summary>
public readonly ref struct NitroView
{
    private readonly ref readonly NitroEcs _nitro;
    private readonly ref NitroRemainingDurationEcs _remaining;

    public NitroView(ref readonly NitroEcs nitro, ref NitroRemainingDurationEcs remaining)
    {
        _nitro = ref nitro;
        _remaining = ref remaining;
    }

    public ref readonly NitroEcs Nitro => ref _nitro;

    public TimeSpan Remaining => _remaining.Value;

    /// <summary>Adds <paramref name="add"/> to the charge, which never rises above the full charge. Callers add non-negative spans.</summary>
    public void Charge(TimeSpan add)
    {
        var charged = _remaining.Value + add;
        _remaining.Value = charged > _nitro.MaxDuration ? _nitro.MaxDuration : charged;
    }
}
