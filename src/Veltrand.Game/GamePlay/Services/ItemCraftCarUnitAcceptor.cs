using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

/// <summary>Admits a car unit to a recipe only when it is complete: at its last level with every part installed.</summary>
public sealed class ItemCraftCarUnitAcceptor : ICraftItemAcceptor
{
    public bool IsCraftInputItemAcceptable(PropData? item) => item is not CarUnitData unit || unit.IsComplete();
}
