namespace Veltrand.Engine.Input;

/// <summary>An action as the asset document describes it, checked.</summary>
internal sealed record ActionDescription(
    string Name,
    Guid Id,
    InputActionType Type,
    InputControlType? ExpectedControlType,
    string Interactions,
    string Processors,
    bool InitialStateCheck,
    bool ReleaseOnly,
    AxisDeadzone? Deadzone);
