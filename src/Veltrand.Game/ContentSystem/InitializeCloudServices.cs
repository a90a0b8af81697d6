using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.ContentSystem;

/// <summary>Starts the cloud services for its environment when its scene starts; a failure is logged and the game goes on.</summary>
public sealed class InitializeCloudServices : Component
{
    [SerializeField]
    private string _environment = "production";

    protected override void Start() => StartAsync().Forget();

    private async Task StartAsync()
    {
        try
        {
            await CloudServices.InitializeAsync(new CloudServicesOptions { EnvironmentName = _environment });
        }
        catch (Exception e)
        {
            Log.Error($"[cloud] initialisation failed: {e.Message}");
        }
    }
}
