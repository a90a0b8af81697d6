/*
 * Checks that ClassType<T> holds a class derived from T, can instantiate it, and refuses unrelated
 * classes.
 */
using Veltrand.Core;
using Veltrand.Game.Tests.Core.Data;

namespace Veltrand.Game.Tests.Core;

public class ClassTypeTests
{
    [Fact]
    public void Create_keeps_the_class_and_instantiates_it()
    {
        var type = ClassType<FruitData>.Create(typeof(AppleData));

        Assert.Equal(typeof(AppleData), (Type?)type);
        Assert.IsType<AppleData>(type.Instantiate());
        // Without an argument, Create falls back to the base class itself.
        Assert.Equal(typeof(FruitData), ClassType<FruitData>.Create().Type);
    }

    [Fact]
    public void Create_with_an_unrelated_class_throws()
    {
        var e = Assert.Throws<ArgumentException>(() => ClassType<AppleData>.Create(typeof(PearData)));

        // Only the start is compared, because ArgumentException may append the parameter name to
        // its message.
        Assert.StartsWith($"Type {typeof(PearData)} must derive from {typeof(AppleData)}", e.Message);
    }

    [Fact]
    public void The_empty_value_cannot_instantiate()
    {
        Assert.Throws<InvalidOperationException>(() => default(ClassType<FruitData>).Instantiate());
    }
}
