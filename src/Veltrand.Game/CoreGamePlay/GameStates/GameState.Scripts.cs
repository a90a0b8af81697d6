namespace Veltrand.CoreGamePlay.GameStates;

public abstract partial class GameState
{
    /// <summary>
    /// Makes and starts one script; when it finishes by itself the state runs <paramref name="finishCallback"/>,
    /// drops the script and requests its finish state.
    /// </summary>
    public FlowScript RunScriptInstance(FlowScriptDesc script, Action? finishCallback = null)
    {
        var factory = _scriptFactory ?? throw NotInjected();
        var instance = factory.Create(script.ResolveScriptType());
        instance.Owner = this;
        var finishState = script.FinishMoveToNextDefaultState ? NextDefaultState : script.FinishState.Asset;

        FlowScriptInstance? record = null;
        void OnFinished(FlowScript _) => HandleScriptFinished(record!);
        record = new FlowScriptInstance(instance, OnFinished, finishCallback, finishState);
        _scriptInstances.Add(record);
        instance.Finished += OnFinished;

        // Started only once hooked, so a script that ends at once is still seen finishing.
        instance.Start();
        return instance;
    }

    private void HandleScriptFinished(FlowScriptInstance record)
    {
        record.Instance.Finished -= record.ActualFinishCallback;
        _scriptInstances.Remove(record);
        record.FinishCallback?.Invoke();
        record.Instance.Destroy();
        OnScriptsFinished(record);
        if (record.FinishState != null)
        {
            Manager.RequestGameState(record.FinishState);
        }
    }
}
