namespace Veltrand.Engine.Input;

/// <summary>How an action turns its controls into phases.</summary>
public enum InputActionType
{
    /// <summary>The most actuated control wins; started when actuated, canceled when back at rest, performed while changing.</summary>
    Value,

    /// <summary>The most actuated control wins; performed once per press past the press point.</summary>
    Button,

    /// <summary>Every change of every bound control performs, without arbitration; never started.</summary>
    PassThrough,
}
