using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data;

/// <summary>A designer's action: the name of a script to run.</summary>
public sealed class DesignerAction
{
    private static readonly IReadOnlyDictionary<string, object?> NoVariables = new Dictionary<string, object?>();

    /// <summary>Name of a script in <see cref="DesignerScripts"/>; empty for no action.</summary>
    public string ScriptPrefab = string.Empty;

    [JsonIgnore]
    public bool IsEmpty => string.IsNullOrEmpty(ScriptPrefab);

    /// <summary>Creates the script, starts it and runs one update step.</summary>
    public void Exec(DesignerScripts scripts)
    {
        if (IsEmpty || scripts.Create(ScriptPrefab) is not { } script)
        {
            return;
        }

        script.Start(NoVariables, static _ => { });
        script.Update();
    }

    /// <summary>
    /// Runs the script; completes when it finishes. Cancelling disposes the instance and cancels the task
    /// (it would otherwise never complete). A finished instance is not disposed.
    /// </summary>
    public Task ExecAsync(DesignerScripts scripts, CancellationToken cancellationToken = default)
    {
        if (IsEmpty)
        {
            return Task.CompletedTask;
        }

        if (scripts.Create(ScriptPrefab) is not { } script)
        {
            return Task.CompletedTask;
        }

        var completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = default(CancellationTokenRegistration);
        if (cancellationToken.CanBeCanceled)
        {
            registration = cancellationToken.Register(() =>
            {
                script.Dispose();
                completion.TrySetCanceled(cancellationToken);
            });

            // A token cancelled already has run the callback: the instance is gone, so it is not started.
            if (completion.Task.IsCompleted)
            {
                return completion.Task;
            }
        }

        script.Start(NoVariables, _ =>
        {
            registration.Dispose();
            completion.TrySetResult();
        });
        return completion.Task;
    }
}
