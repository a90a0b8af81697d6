/*
 * Checks that PrefabRef compares and hashes by its Id128, whatever the name says.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs;

namespace Veltrand.Game.Tests.Ecs;

public class PrefabRefTests
{
    [Fact]
    public void Equality_and_hash_follow_the_id_alone()
    {
        var a = new PrefabRef(new Id128(1, 2, 3, 4), "spoiler");
        var b = new PrefabRef(new Id128(1, 2, 3, 4), "another name");
        var c = new PrefabRef(new Id128(1, 2, 3, 5), "spoiler");

        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), new Id128(1, 2, 3, 4).GetHashCode());
        Assert.True(a != c);
        // A boxed Id128 of the same value and hash is still unequal, because its type differs.
        Assert.False(a.Equals((object)new Id128(1, 2, 3, 4)));
    }
}
