using System.Text.Json;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>The lobby's camera rig glides over a time above 0 (the glide divides by it).</summary>
public sealed class LobbyScenesRule : IContentRule
{
    public string Description => "lobby scenes: a camera rig's _transitionTime is above 0";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Scenes))
        {
            return;
        }

        foreach (var (file, type, fields, line) in SceneComponentFields.All(content))
        {
            if (type == "CameraMovement" && fields.TryGetProperty("_transitionTime", out var time)
                && (time.ValueKind != JsonValueKind.Number || time.GetDouble() <= 0))
            {
                problems.Add(new ContentProblem(file, "_transitionTime", $"the camera glide takes {time.GetRawText()} s; it must be above 0")
                {
                    Line = SceneComponentFields.LineOf(file, line, "_transitionTime"),
                });
            }
        }
    }
}
