using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Developer override: when set, every race load uses <see cref="TestRace"/>.</summary>
public class DebugSettings : SingletonDataObject<DebugSettings>
{
    public DataId<RaceData> TestRace;
}
