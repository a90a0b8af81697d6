namespace Veltrand.Engine.Input;

/// <summary>An input-action document that cannot be used; <see cref="Field"/> names where ("maps[GamePlay].actions[Accel].type").</summary>
public sealed class InputActionAssetException(string field, string problem)
    : FormatException(field.Length == 0 ? problem : $"{field}: {problem}")
{
    public string Field { get; } = field;

    public string Problem { get; } = problem;
}
