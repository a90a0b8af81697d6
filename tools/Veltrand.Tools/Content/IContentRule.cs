using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// One area of the content check. Every non-abstract implementation in this assembly with a parameterless
/// constructor runs in "check-content"; a new area is a new class, and the others stay as they are.
/// </summary>
public interface IContentRule
{
    /// <summary>What the rule checks, one line for the command's help.</summary>
    string Description { get; }

    /// <summary>Adds every problem of <paramref name="content"/> the rule finds; never throws for broken content.</summary>
    void Check(ContentSet content, List<ContentProblem> problems);
}
