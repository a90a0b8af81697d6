using Veltrand.Engine.UI;

namespace Veltrand.UI.Loading;

/// <summary>A bar of two filled images: the fill shows the fraction, the back the rest, so together they cover the bar once.</summary>
public static class ProgressBarImages
{
    public static void Show(Image? fill, Image? back, float fraction)
    {
        if (fill != null)
        {
            fill.FillAmount = fraction;
        }

        if (back != null)
        {
            back.FillAmount = 1f - fraction;
        }
    }
}
