namespace Veltrand.Engine.Analytics;

/// <summary>The second attribution service's answer to a request.</summary>
public sealed class AppsFlyerRequestEventArgs(int statusCode) : EventArgs
{
    public int StatusCode { get; } = statusCode;
}
