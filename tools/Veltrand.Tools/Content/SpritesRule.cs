using Veltrand.GamePlay.Data;
using Veltrand.Tools.Sprites;

namespace Veltrand.Tools.Content;

/// <summary>Every sprite the design data and the object scenes name is a PNG under sprites/ (generate-sprites draws them).</summary>
public sealed class SpritesRule : IContentRule
{
    public string Description => "sprites: every sprite the data and the scenes name is in sprites/";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        var folder = Path.Combine(content.Root, "sprites");
        foreach (var (name, file, key) in SpriteNames.Find(content.Root))
        {
            if (!File.Exists(Path.Combine(folder, name + ".png")))
            {
                problems.Add(new ContentProblem(file, key, $"names the sprite '{name}', which is not in sprites/ (run generate-sprites)") { Line = ContentSet.LineOf(file, $"\"{name}\"") });
            }
        }
    }
}
