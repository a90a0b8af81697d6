using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Application;

/// <summary>The cloud-services initialiser. No cloud service is reached from here: it logs the environment and is done.</summary>
public static class CloudServices
{
    public static Task InitializeAsync(CloudServicesOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Log.Info($"[cloud] services initialised for the environment '{options.EnvironmentName}'");
        return Task.CompletedTask;
    }
}
