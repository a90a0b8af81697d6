namespace Veltrand.Engine.Analytics;

/// <summary>How much the attribution client itself would log; <see cref="Suppress"/> for nothing.</summary>
public enum AdjustLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warn = 3,
    Error = 4,
    Assert = 5,
    Suppress = 6,
}
