namespace Veltrand.Engine.Scenes;

/// <summary>
/// A scene or template file that cannot be read or built. The message names the file, and where known the
/// object (its path in the file), the component and the field.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? objectPath, string? component, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, component, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string? ObjectPath { get; }

    public string? Component { get; }

    public string? Field { get; }

    public string Problem { get; }

    private static string Compose(string file, string? objectPath, string? component, string? field, string problem)
    {
        var where = file;
        if (objectPath != null)
        {
            where += $": object '{objectPath}'";
        }

        if (component != null)
        {
            where += $": component {component}";
        }

        if (field != null)
        {
            where += $": field '{field}'";
        }

        return $"{where}: {problem}";
    }
}
