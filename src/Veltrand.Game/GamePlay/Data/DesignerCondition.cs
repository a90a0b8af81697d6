using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data;

/// <summary>A designer's condition: the name of a script that finishes with a bool; empty means true.</summary>
public sealed class DesignerCondition
{
    private static readonly IReadOnlyDictionary<string, object?> NoVariables = new Dictionary<string, object?>();

    /// <summary>Name of a script in <see cref="DesignerScripts"/>; empty for an empty condition.</summary>
    public string ScriptPrefab = string.Empty;

    [JsonIgnore]
    public bool IsEmpty => string.IsNullOrEmpty(ScriptPrefab);

    /// <summary>
    /// True for an empty condition (nothing is created). Otherwise the script's result when it finishes
    /// while being started, else false: a script that finishes later only disposes itself. An unknown
    /// script name is logged and answers false.
    /// </summary>
    /// <param name="scripts">Where the named script is created.</param>
    /// <param name="player">Given to the script as the variable "MetaPlayer" when not null.</param>
    public bool Check(DesignerScripts scripts, object? player = null)
    {
        if (IsEmpty)
        {
            return true;
        }

        var script = scripts.Create(ScriptPrefab);
        if (script == null)
        {
            return false;
        }

        var variables = player == null ? NoVariables : new Dictionary<string, object?> { ["MetaPlayer"] = player };
        bool? result = null;
        script.Start(variables, r =>
        {
            result = r;
            script.Dispose();
        });
        return result ?? false;
    }
}
