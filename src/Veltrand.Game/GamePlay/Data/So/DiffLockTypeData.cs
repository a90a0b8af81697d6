using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A differential lock kind; baked, not read by the game.</summary>
public class DiffLockTypeData : DataObject
{
}
