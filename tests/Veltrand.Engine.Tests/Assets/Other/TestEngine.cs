namespace Veltrand.Engine.Tests.Assets.Other;

/// <summary>Shares its short name with the other TestEngine on purpose.</summary>
public sealed class TestEngine;
