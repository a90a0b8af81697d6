namespace Veltrand.Engine.Input;

/// <summary>One control of a layout, as every device of the layout makes it.</summary>
internal sealed record ControlDefinition(
    string Name,
    InputControlType Type,
    ControlReader Reader,
    IReadOnlyList<ControlDefinition> Children,
    IReadOnlyList<string> Usages,
    IReadOnlyList<string> Aliases)
{
    public static ControlDefinition Button(string name, int offset, params string[] usages) =>
        new(name, InputControlType.Button, ControlReader.Direct(offset), [], usages, []);

    /// <summary>A two-axis control at <paramref name="offset"/> with x, y and the four half axes as children.</summary>
    public static ControlDefinition Stick(string name, int offset, params string[] usages) =>
        new(name, InputControlType.Vector2, ControlReader.Direct(offset, 2),
        [
            new("x", InputControlType.Axis, ControlReader.Direct(offset), [], [], []),
            new("y", InputControlType.Axis, ControlReader.Direct(offset + 1), [], [], []),
            new("up", InputControlType.Button, new ControlReader(ControlReaderKind.Positive, offset + 1), [], [], []),
            new("down", InputControlType.Button, new ControlReader(ControlReaderKind.Negative, offset + 1), [], [], []),
            new("left", InputControlType.Button, new ControlReader(ControlReaderKind.Negative, offset), [], [], []),
            new("right", InputControlType.Button, new ControlReader(ControlReaderKind.Positive, offset), [], [], []),
        ], usages, []);

    /// <summary>Four buttons up, down, left, right from <paramref name="offset"/> on, read together as a vector.</summary>
    public static ControlDefinition Dpad(string name, int offset, params string[] usages) =>
        new(name, InputControlType.Vector2, new ControlReader(ControlReaderKind.DifferenceVector, offset + 3, offset + 2, offset, offset + 1),
        [
            Button("up", offset),
            Button("down", offset + 1),
            Button("left", offset + 2),
            Button("right", offset + 3),
            new("x", InputControlType.Axis, new ControlReader(ControlReaderKind.Difference, offset + 3, offset + 2), [], [], []),
            new("y", InputControlType.Axis, new ControlReader(ControlReaderKind.Difference, offset, offset + 1), [], [], []),
        ], usages, []);

    /// <summary>A vector with x and y children (a pointer's position, delta or scroll).</summary>
    public static ControlDefinition Vector2(string name, int offset) =>
        new(name, InputControlType.Vector2, ControlReader.Direct(offset, 2),
        [
            new("x", InputControlType.Axis, ControlReader.Direct(offset), [], [], []),
            new("y", InputControlType.Axis, ControlReader.Direct(offset + 1), [], [], []),
        ], [], []);

    public static ControlDefinition Value(string name, InputControlType type, int offset, int count) =>
        new(name, type, ControlReader.Direct(offset, count), [], [], []);
}
