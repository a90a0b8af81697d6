using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A grouping of unit kinds; no fields.</summary>
public class CarUnitKindTypeData : DataObject
{
}
