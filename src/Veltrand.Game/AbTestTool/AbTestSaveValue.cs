namespace Veltrand.AbTestTool;

/// <summary>One saved assignment: the experiment and the group the player is in.</summary>
public sealed record AbTestSaveValue(string Uid, string GroupUid);
