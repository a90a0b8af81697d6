namespace Veltrand.CoreGamePlay.GameStates;

/// <summary>Makes flow scripts with their dependencies filled.</summary>
public interface IFlowScriptFactory
{
    /// <param name="scriptType">A concrete <see cref="FlowScript"/> class.</param>
    FlowScript Create(Type scriptType);
}
