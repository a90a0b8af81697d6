using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

/// <summary>The upgrade a garage view offers next for a slot, and what stands in its way.</summary>
public sealed class UpgradeInfo
{
    public DataId<CarUpgradeData> Id;

    public UpgradeAvailabilityStatus Status;

    /// <summary>A localization key of the shared interface texts, or empty.</summary>
    public string Info = string.Empty;

    /// <summary>The argument of <see cref="Info"/>, or empty.</summary>
    public string InfoArg = string.Empty;
}
