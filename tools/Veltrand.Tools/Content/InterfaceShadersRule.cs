/*
 * Collects the shader names from the scene outlines and reports those without a matching .fs file
 * under shaders/ui/. Components are matched by exact type, so a class derived from ShaderImage or
 * MinimapRenderer is not looked at.
 */
using System.Text.Json;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data;
using Veltrand.UI.Minimap;

namespace Veltrand.Tools.Content;

/// <summary>Every shader an interface shader image or a minimap renderer of the scenes names is a fragment shader in shaders/ui/.</summary>
public sealed class InterfaceShadersRule : IContentRule
{
    public string Description => "interface shaders: every shader a scene's ShaderImage or MinimapRenderer names is in shaders/ui/";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Scenes))
        {
            return;
        }

        var folder = Path.Combine(content.Root, "shaders", "ui");
        var library = new SceneLibrary(content.Scenes);
        foreach (var (_, file, outline) in ContentSet.SceneOutlines(library))
        {
            foreach (var o in outline)
            {
                foreach (var image in o.Components.Where(c => c.Type == typeof(ShaderImage) || c.Type == typeof(MinimapRenderer)))
                {
                    // A written string wins. Without one, a MinimapRenderer is checked for its
                    // default shader, while a ShaderImage gives null and is passed over, as is an
                    // empty string. A name such as "glow" must exist as "glow.fs".
                    var named = image.Fields.TryGetValue("Shader", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()
                        : image.Type == typeof(MinimapRenderer) ? MinimapRenderer.DefaultShader : null;
                    if (named is { Length: > 0 } shader && !File.Exists(Path.Combine(folder, shader + ".fs")))
                    {
                        problems.Add(new ContentProblem(file, "Shader", $"object '{o.Path}': names the shader '{shader}', which is not in shaders/ui/") { Line = ContentSet.LineOf(file, $"\"{shader}\"") });
                    }
                }
            }
        }
    }
}
