namespace Veltrand.Core;

/// <summary>Where a start-up or download step stands. Completed means above <see cref="InProgress"/>.</summary>
public enum AsyncOperationStatus
{
    Idle = 0,
    Initializing = 1,
    InProgress = 2,
    Success = 3,
    Fail = 4,
    Critical = 5,
}
