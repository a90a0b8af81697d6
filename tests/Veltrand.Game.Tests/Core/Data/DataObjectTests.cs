/*
 * Checks what a data object takes from its asset header, what it reports before an id is set, and
 * that the header stays out of its JSON.
 */
using System.Text.Json;
using Veltrand.Core.Data;

namespace Veltrand.Game.Tests.Core.Data;

public class DataObjectTests
{
    [Fact]
    public void Header_sets_id_enabled_flag_and_name()
    {
        var pear = TestAssets.Make<PearData>("Pear", "000000000000000000000000000000ab", enabled: false);

        // The last eight hex digits form the fourth word, so a text ending in "ab" gives 0xab
        // there.
        Assert.Equal(new Id128(0, 0, 0, 0xab), pear.Guid);
        Assert.Equal("000000000000000000000000000000ab", pear.GuidString);
        Assert.True(pear.IsGuidValid);
        Assert.False(pear.IsEnabled);
        Assert.Equal("Pear", pear.Name);
        Assert.Same(pear, pear.BaseData());
    }

    [Fact]
    public void A_new_object_is_enabled_and_has_no_id()
    {
        var apple = new AppleData { Name = "Fresh" };

        Assert.True(apple.IsEnabled);
        Assert.False(apple.IsGuidValid);
        // Reading Guid without an id throws instead of returning zero; IsGuidValid is the way to
        // ask first.
        var e = Assert.Throws<InvalidOperationException>(() => apple.Guid);
        Assert.Equal("Guid is not set for data object 'Fresh'", e.Message);

        apple.SetGuid(new Id128(7, 0, 0, 0));
        Assert.Equal(new Id128(7, 0, 0, 0), apple.Guid);
    }

    [Fact]
    public void Serialized_fields_leave_the_header_out()
    {
        var apple = TestAssets.Make<AppleData>("Apple", "0f3c9a1b2d4e5f60718293a4b5c6d7e8");
        apple.Sweetness = 2.5f;

        var json = JsonSerializer.Serialize(apple, new JsonSerializerOptions { IncludeFields = true });

        // The exact text proves that id, name and enabled flag are left out although all were set.
        Assert.Equal("{\"Sweetness\":2.5}", json);
    }
}
