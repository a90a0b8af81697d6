namespace Veltrand.Experimental.Quality;

/// <summary>The graphics-quality controller; the one made at start publishes itself as <see cref="Instance"/>.</summary>
public interface IQualityController
{
    /// <summary>The controller of this run, or null while there is none. One per thread that runs a game.</summary>
    static IQualityController? Instance
    {
        get => QualityControllerSlot.Current;
        set => QualityControllerSlot.Current = value;
    }

    /// <summary>The index of the preset in force.</summary>
    int CurrentIndex { get; }

    /// <summary>Applies preset <paramref name="quality"/> and stores it as the player's choice.</summary>
    void Apply(int quality);

    /// <summary>Applies the stored preset again, without storing it, when it differs from the one in force.</summary>
    void LoadDefaultPreset();

    /// <summary>Applies the medium preset without storing it, unless it is the stored one.</summary>
    void LoadMeduimPreset();
}
