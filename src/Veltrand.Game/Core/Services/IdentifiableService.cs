using Veltrand.Engine.Diagnostics;

namespace Veltrand.Core.Services;

/// <summary>Interface elements by their stable id (the tutorial finds what to highlight here). Main thread.</summary>
public sealed class IdentifiableService
{
    private readonly Dictionary<string, Identifiable> _identifiables = new(StringComparer.Ordinal);

    /// <summary>Registers by <see cref="Identifiable.Id"/>; an id already present keeps the first element and gives false.</summary>
    public bool Add(Identifiable identifiable)
    {
        if (_identifiables.TryAdd(identifiable.Id, identifiable))
        {
            return true;
        }

        Log.Error("Identifiable with id " + identifiable.Id + " already exists.");
        return false;
    }

    /// <summary>Forgets <paramref name="identifiable"/> if it is the element registered under its id (a closed view's target).</summary>
    public bool Remove(Identifiable identifiable) =>
        _identifiables.TryGetValue(identifiable.Id, out var registered) && registered == identifiable && _identifiables.Remove(identifiable.Id);

    /// <exception cref="KeyNotFoundException">No element has that id.</exception>
    public Identifiable GetIdentifiable(string id) => _identifiables[id];
}
