using Veltrand.Engine.Scenes;

namespace Veltrand.DebugPanel;

/// <summary>Shows one car of its set; the choice is the run's (<see cref="CarSelection"/>), so a newly loaded scene shows the car chosen last.</summary>
public sealed class CarSelector : Component
{
    [SerializeField]
    public SceneObject[] Cars = [];

    public int Index => CarSelection.Of(SceneObject.Manager).Index;

    public void Next()
    {
        var selection = CarSelection.Of(SceneObject.Manager);
        selection.Index = selection.Index + 1 >= Cars.Length ? 0 : selection.Index + 1;
        UpdateCars();
    }

    public void Prev()
    {
        var selection = CarSelection.Of(SceneObject.Manager);
        selection.Index = selection.Index - 1 < 0 ? Math.Max(0, Cars.Length - 1) : selection.Index - 1;
        UpdateCars();
    }

    public void UpdateCars()
    {
        var index = Index;
        for (var i = 0; i < Cars.Length; i++)
        {
            Cars[i]?.SetActive(i == index);
        }
    }

    protected override void Start() => UpdateCars();
}
