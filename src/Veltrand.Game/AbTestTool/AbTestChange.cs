namespace Veltrand.AbTestTool;

/// <summary>What the tool announces: an experiment, the group chosen or started, and that group's flags.</summary>
public readonly record struct AbTestChange(string AbTestUid, string GroupUid, IReadOnlyDictionary<string, string> Flags);
