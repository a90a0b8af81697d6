using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An engine kind; not read by the game.</summary>
public class EngineTypeData : DataObject
{
    public DataId<EngineData> DefaultEngine;
}
