namespace Veltrand.Engine.Application;

/// <summary>What the cloud-services initialiser starts with.</summary>
public sealed class CloudServicesOptions
{
    /// <summary>The environment the services run in ("production" by default).</summary>
    public string EnvironmentName { get; set; } = "production";
}
