using Veltrand.Engine.Assets;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>Every car model names a garage template under scenes/, which the lobby and the garage show the car from.</summary>
public sealed class GarageTemplatesRule : IContentRule
{
    private static readonly string[] DataLabels = ["data"];

    public string Description => "garage templates: every car model's GaragePrefab is a template under scenes/";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        IReadOnlyList<CarData> cars;
        try
        {
            cars = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal)).LoadAll<CarData>(DataLabels);
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return;
        }

        var library = new SceneLibrary(content.Scenes);
        foreach (var car in cars)
        {
            if (!library.Exists(car.GaragePrefab))
            {
                var file = content.Store.FindHeader(car.GuidString)?.FilePath ?? content.Data;
                problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, "fields." + nameof(CarData.GaragePrefab), $"'{car.GaragePrefab}' names no template under scenes/")));
            }
        }
    }
}
