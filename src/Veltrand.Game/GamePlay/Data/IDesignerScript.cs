namespace Veltrand.GamePlay.Data;

/// <summary>
/// A designer script: the C# stand-in for a condition or action graph, created by name from
/// <see cref="DesignerScripts"/>. Disposing it is destroying the instance.
/// </summary>
public interface IDesignerScript : IDisposable
{
    /// <summary>
    /// Starts the script. It calls <paramref name="finished"/> once with its result (conditions: the answer;
    /// actions: true), during this call or later.
    /// </summary>
    /// <param name="variables">Blackboard variables by name, e.g. "MetaPlayer".</param>
    /// <param name="finished">Called once with the result.</param>
    void Start(IReadOnlyDictionary<string, object?> variables, Action<bool> finished);

    /// <summary>One update step of a running script.</summary>
    void Update();
}
