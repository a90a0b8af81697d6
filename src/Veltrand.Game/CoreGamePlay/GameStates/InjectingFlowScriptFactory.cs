using Veltrand.Engine.DependencyInjection;

namespace Veltrand.CoreGamePlay.GameStates;

/// <summary>Makes flow scripts through the container: constructor services and injection members are filled.</summary>
public sealed class InjectingFlowScriptFactory(DiContainer container) : IFlowScriptFactory
{
    public FlowScript Create(Type scriptType)
    {
        if (!typeof(FlowScript).IsAssignableFrom(scriptType) || scriptType.IsAbstract)
        {
            throw new ArgumentException($"'{scriptType.FullName}' is not a concrete flow script", nameof(scriptType));
        }

        return (FlowScript)container.Instantiate(scriptType);
    }
}
