using Veltrand.Engine.Scenes;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

public sealed partial class UpgradeView
{
    [SerializeField]
    private CarSkillWidget[] _skillWidgets = [];

    [SerializeField]
    private CarInfoWidget? _carInfoWidget = null;

    /// <summary>The car cards the current car's next car level asks for, and how many the player holds.</summary>
    public CarCardItem CarCards { get; private set; }

    /// <summary>The up button: the purchase popup raises the current car's level with its cards.</summary>
    public void OnUpButtonClicked()
    {
        if (_viewManager == null || _player?.CurrentCar is not { } car || ViewConfigStore.Instance?.CarPurchasePopup.Asset is not { } config)
        {
            return;
        }

        _viewManager.Show<CarPurchaseView>(config, v => v.SetCar(car));
    }

    // The skill bars, the up button and the summary of the current car, as of now.
    private void RefreshCar()
    {
        if (_player?.CurrentCar is not { } car)
        {
            _upButton?.SceneObject.SetActive(false);
            return;
        }

        foreach (var bar in _skillWidgets)
        {
            bar.SetCar(car, AllCars);
        }

        CarCards = CarCardItem.OfLevelUp(CarCardItem.CarLevelUnit(car), _player);
        _upButton?.SceneObject.SetActive(CarCards.Enough);
        _carInfoWidget?.SetCarInfo(car, CarCards.Held, CarCards.Required, Tournament?.Id.Asset?.NeededScore ?? 0);
    }
}
