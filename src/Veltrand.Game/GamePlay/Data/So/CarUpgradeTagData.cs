using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A tag that cars and upgrades name to decide which upgrades fit which cars.</summary>
public class CarUpgradeTagData : DataObject
{
}
