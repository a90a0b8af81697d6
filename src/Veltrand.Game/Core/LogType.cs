namespace Veltrand.Core;

/// <summary>The kind of a message for <see cref="Utils.LogWithCooldown"/>.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
