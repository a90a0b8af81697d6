namespace Veltrand.Engine.Analytics;

/// <summary>The analytics collection's application object, given once its dependency check has passed.</summary>
public sealed class FirebaseApp
{
    internal FirebaseApp(string name) => Name = name;

    public string Name { get; }
}
