using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Bank;

/// <summary>The currency picture of a lot: the currency's icon in its colour, or hidden for a prop that is no currency.</summary>
internal static class CurrencyLook
{
    public static void Apply(Image? image, PropData? prop)
    {
        if (image == null)
        {
            return;
        }

        if (prop is not CurrencyData currency)
        {
            image.SceneObject.SetActive(false);
            return;
        }

        image.SceneObject.SetActive(true);
        image.Sprite = currency.Icon;
        image.Color = new Color(currency.Color.X, currency.Color.Y, currency.Color.Z, currency.Color.W);
    }
}
