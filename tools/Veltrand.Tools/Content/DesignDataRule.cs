using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>The design data: every file reads, references resolve, singletons are single, each asset's own rules hold.</summary>
public sealed class DesignDataRule : IContentRule
{
    public string Description => "design data: files read, required fields, references, singletons, each asset's rules";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            problems.Add(new ContentProblem(content.Data, null, "no design-data folder"));
            return;
        }

        foreach (var problem in DesignDataCheck.Run(content.Store, content.Types, content.ReadProblems))
        {
            problems.Add(ContentSet.WithFieldLine(problem));
        }
    }
}
