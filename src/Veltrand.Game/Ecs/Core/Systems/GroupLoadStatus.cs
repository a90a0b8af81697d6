namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// How far one sub-scene group of a track has loaded: started, complete, and the indices of its scenes that
/// have loaded. <see cref="StartTime"/> (world seconds) dates the start, for the time-out diagnostic.
/// </summary>
public struct GroupLoadStatus
{
    public bool Started;
    public bool Loaded;
    public HashSet<int>? LoadedIndices;
    public double StartTime;
    public bool TimeOutReported;

    public static GroupLoadStatus Create() => new() { LoadedIndices = new HashSet<int>(100) };

    public void Dispose() => LoadedIndices = null;
}
