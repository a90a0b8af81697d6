using Veltrand.Engine.DependencyInjection;
using Veltrand.GamePlay.VisualScripting;

namespace Veltrand.CoreGamePlay.GameStates;

/// <summary>
/// Makes flow scripts through the container: constructor services and injection members are filled, then the
/// interface's services go into the script's variables (when the container has the injector).
/// </summary>
public sealed class InjectingFlowScriptFactory(DiContainer container) : IFlowScriptFactory
{
    public FlowScript Create(Type scriptType)
    {
        if (!typeof(FlowScript).IsAssignableFrom(scriptType) || scriptType.IsAbstract)
        {
            throw new ArgumentException($"'{scriptType.FullName}' is not a concrete flow script", nameof(scriptType));
        }

        var script = (FlowScript)container.Instantiate(scriptType);
        container.TryResolve<VisualScriptUIInjector>()?.Fill(script);
        return script;
    }
}
