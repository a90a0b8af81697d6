using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>The figure the race results screen shows for each car category.</summary>
public class GirlImages : SingletonDataObject<GirlImages>
{
    public CarCategories[] Categories = [];

    /// <summary>The picture of the first entry of <paramref name="category"/>; null when there is none.</summary>
    public string? GetImageByCategory(CarCategoryData? category)
    {
        if (category == null)
        {
            return null;
        }

        foreach (var entry in Categories)
        {
            if (entry.Category.Guid == category.Guid)
            {
                return entry.GirlImage;
            }
        }

        return null;
    }

    public sealed class CarCategories
    {
        public DataId<CarCategoryData> Category;

        public string GirlImage = string.Empty;
    }
}
