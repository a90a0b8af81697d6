namespace Veltrand.Game.Tests.Core.Data;

/// <summary>
/// <c>DataBase</c> is process-wide state: every test class that sets its store or reads it joins this
/// collection so they never run at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DataBaseCollection
{
    public const string Name = "DataBase";
}
