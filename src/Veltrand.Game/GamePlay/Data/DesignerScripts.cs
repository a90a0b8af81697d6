using Veltrand.Engine.Diagnostics;

namespace Veltrand.GamePlay.Data;

/// <summary>
/// The registry of designer scripts by name: what a <see cref="DesignerCondition"/> or
/// <see cref="DesignerAction"/> names in its <c>ScriptPrefab</c>. The composition root registers the
/// scripts with factories that capture the services they need. Main thread only.
/// </summary>
public sealed class DesignerScripts
{
    private readonly Dictionary<string, Func<IDesignerScript>> _factories = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _factories.Keys;

    /// <exception cref="InvalidOperationException">The name is taken.</exception>
    public void Register(string name, Func<IDesignerScript> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        if (!_factories.TryAdd(name, factory))
        {
            throw new InvalidOperationException($"[data] designer script '{name}' is registered twice");
        }
    }

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>A new instance of the named script; null, logged, when no script has that name.</summary>
    public IDesignerScript? Create(string name)
    {
        if (_factories.TryGetValue(name, out var factory))
        {
            return factory();
        }

        Log.Error($"[data] unknown designer script '{name}'");
        return null;
    }
}
