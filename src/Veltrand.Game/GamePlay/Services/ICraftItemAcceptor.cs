using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

/// <summary>A veto on the items a recipe may take as input.</summary>
public interface ICraftItemAcceptor
{
    /// <summary>Whether a recipe may use <paramref name="item"/> (none: an item not held).</summary>
    bool IsCraftInputItemAcceptable(PropData? item);
}
