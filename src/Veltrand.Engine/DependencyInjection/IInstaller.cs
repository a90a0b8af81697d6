namespace Veltrand.Engine.DependencyInjection;

/// <summary>Adds bindings to a container while it is built; called once, in the order the installers are listed.</summary>
public interface IInstaller
{
    void InstallBindings(DiBinder container);
}
