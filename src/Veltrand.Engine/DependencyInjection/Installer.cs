namespace Veltrand.Engine.DependencyInjection;

/// <summary>Convenience base of an installer: <see cref="Container"/> is the binder while <see cref="InstallBindings()"/> runs.</summary>
public abstract class Installer : IInstaller
{
    private DiBinder? _container;

    protected DiBinder Container => _container ?? throw new InvalidOperationException($"{GetType().Name}: bindings can be added only while its container is built");

    public abstract void InstallBindings();

    void IInstaller.InstallBindings(DiBinder container)
    {
        _container = container;
        try
        {
            InstallBindings();
        }
        finally
        {
            _container = null;
        }
    }
}
