namespace Veltrand.Engine.DependencyInjection;

/// <summary>
/// The installers a scene context may name, by name (usually the class's short name). The game fills it at
/// start-up; a name belongs to one installer only. Main thread only.
/// </summary>
public sealed class InstallerCatalog
{
    private readonly Dictionary<string, Func<IInstaller>> _factories = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under its short class name, made fresh for each scene context.</summary>
    public void Register<T>()
        where T : IInstaller, new() => Register(typeof(T).Name, static () => new T());

    /// <summary>Registers a factory under <paramref name="name"/> (e.g. one that loads an installer stored as a data asset).</summary>
    /// <exception cref="InvalidOperationException">The name is taken.</exception>
    public void Register(string name, Func<IInstaller> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        if (!_factories.TryAdd(name, factory))
        {
            throw new InvalidOperationException($"An installer named '{name}' is already registered");
        }
    }

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>A new installer for <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">No installer has that name.</exception>
    public IInstaller Create(string name) =>
        _factories.TryGetValue(name, out var factory)
            ? factory()
            : throw new KeyNotFoundException($"No installer named '{name}' is registered");
}
