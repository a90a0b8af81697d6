namespace Veltrand.Core;

/// <summary>Progress of a start-up or download step. Read on the main thread.</summary>
public interface IProgressProvider
{
    AsyncOperationStatus ProgressStatus { get; }

    long BytesToDownload => 0;

    long DownloadedBytes => 0;

    /// <summary>0..1.</summary>
    float Progress { get; }

    /// <summary>What the step is doing; may be empty.</summary>
    string? ProgressText { get; }
}
