/*
 * Checks how asset classes are registered and found by short name: lookup is case-sensitive, a
 * name belongs to one class, and only concrete, closed classes are taken.
 */
using Veltrand.Engine.Assets;

namespace Veltrand.Engine.Tests.Assets;

public sealed class AssetTypeRegistryTests
{
    [Fact]
    public void An_assembly_registers_its_concrete_classes_by_short_name()
    {
        var types = new AssetTypeRegistry();

        // The second argument limits registration to TestCarData and its subclasses. That is why
        // TestTrackData, in the same assembly, is not found, and why the two TestEngine classes do
        // not collide.
        types.RegisterAssembly(typeof(TestCarData).Assembly, typeof(TestCarData));

        Assert.Equal(typeof(TestCarData), types.Find("TestCarData"));
        Assert.Equal(typeof(TestSportCarData), types.Find("TestSportCarData"));
        Assert.Null(types.Find("TestTrackData"));
        Assert.Null(types.Find("testcardata"));
    }

    [Fact]
    public void Two_classes_with_one_short_name_are_refused_naming_both()
    {
        var types = new AssetTypeRegistry();
        types.Register<TestEngine>();
        // Registering the same class again is allowed; only a different class with that name is
        // refused.
        types.Register<TestEngine>();

        var e = Assert.Throws<InvalidOperationException>(() => types.Register<Other.TestEngine>());

        Assert.Contains(typeof(TestEngine).FullName!, e.Message);
        Assert.Contains(typeof(Other.TestEngine).FullName!, e.Message);
    }

    /// <summary>
    /// One case each for an interface, a struct, an open generic and an abstract class.
    /// </summary>
    [Theory]
    [InlineData(typeof(IAssetStore))]
    [InlineData(typeof(TestTag))]
    [InlineData(typeof(List<>))]
    [InlineData(typeof(Stream))]
    public void Only_concrete_classes_can_be_registered(Type type)
    {
        Assert.Throws<InvalidOperationException>(() => new AssetTypeRegistry().Register(type));
    }
}
