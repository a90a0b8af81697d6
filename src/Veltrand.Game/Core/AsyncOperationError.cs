namespace Veltrand.Core;

/// <summary>Why an asynchronous step failed.</summary>
public enum AsyncOperationError
{
    ConnectionError = 0,
}
