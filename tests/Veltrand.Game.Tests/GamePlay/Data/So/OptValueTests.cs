/*
 * Checks that an optional value reads as null while unset or cleared, and that plain, nullable and
 * wrapped forms convert into each other without a cast method.
 */
using System.Numerics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data.So;

public class OptValueTests
{
    [Fact]
    public void Clearing_hides_the_kept_value_until_a_new_one_replaces_it()
    {
        OptFloat value = (float?)null;
        Assert.Null(value.Value);

        // A number is stored first so that assigning null has something to hide.
        value.Value = 3.5f;
        value.Value = null;
        Assert.Null(value.Value);

        value.Value = 1.25f;
        Assert.Equal(1.25f, value.Value);
    }

    [Fact]
    public void Optional_poly_value_and_vector_convert_both_ways()
    {
        OptValue<PolyInt> max = new PolyInt(7);
        Assert.Equal(PolyValueKind.Value, max.Value!.Value.Kind);

        OptVector3 none = (Vector3?)null;
        Vector3? read = none;
        Assert.Null(read);
        Assert.Equal(new Vector3(1, 2, 3), ((OptVector3)new Vector3(1, 2, 3)).Value);
    }
}
