/*
 * Pins down the numeric, delegate, array and transform extension methods at their edge values:
 * NaN, infinity, inverted or empty ranges, ties and null receivers. The first class feeds plain
 * values to the methods and compares results. The second builds small parent-child trees of game
 * objects, which live under a HeadlessHost that exists for the length of one test.
 */
using Vexa;

namespace Game.Tests.Utils;

public class ExtensionTests
{
    /// <summary>
    /// NaN compares false with both bounds, so a clamp made of plain comparisons could let it
    /// through; the last row demands 0 instead.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    public void Clamp01(float value, float expected) => Assert.Equal(expected, value.Clamp());

    [Theory]
    [InlineData(5f, 0f, 3f, 3f)]
    [InlineData(-1f, 0f, 3f, 0f)]
    [InlineData(2f, 5f, 1f, 5f)]   // an inverted range: the minimum wins
    public void Clamp_range(float value, float min, float max, float expected) => Assert.Equal(expected, value.Clamp(min, max));

    /// <summary>
    /// A tie goes to the even neighbour, so 1.5 and 2.5 both give 2. Neither 3e9, which is above
    /// int.MaxValue (2147483647), nor NaN has an int value, and both must give int.MinValue rather
    /// than saturate or throw.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(3e9f, int.MinValue)]
    [InlineData(float.NaN, int.MinValue)]
    public void ToInt_rounds_ties_to_even(float value, int expected) => Assert.Equal(expected, value.ToInt());

    /// <summary>
    /// Both ends belong to the range, so 0..3 has a period of four: 5 becomes 5 - 4 = 1, and -9
    /// becomes -9 + 12 = 3.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 3, 1)]
    [InlineData(-1, 0, 3, 3)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(-9, 0, 3, 3)]
    [InlineData(7, 5, 2, 5)]   // empty range: no endless loop
    public void Repeat_int_wraps_into_closed_range(int value, int min, int max, int expected) => Assert.Equal(expected, value.Repeat(min, max));

    /// <summary>
    /// The maximum is outside the range, so 3 wraps to 0 and 7 becomes 7 - 6 = 1. A range of zero
    /// width and an infinite value have no remainder to compute and must give the minimum.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 3f, 0f)]
    [InlineData(-0.5f, 0f, 3f, 2.5f)]
    [InlineData(7f, 0f, 3f, 1f)]
    [InlineData(1f, 2f, 2f, 2f)]
    [InlineData(float.PositiveInfinity, 0f, 3f, 0f)]
    public void Repeat_float_wraps_into_half_open_range(float value, float min, float max, float expected)
        => Assert.Equal(expected, value.Repeat(min, max), 5);

    /// <summary>
    /// The rows fit a scale of 128 steps per unit around a center of 128: 0.5 gives 128 + 64 = 192.
    /// An input of 1 would reach 256, one more than a byte holds, so it ends at 255.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(-2f, 0)]
    [InlineData(0f, 128)]
    [InlineData(0.5f, 192)]
    [InlineData(1f, 255)]
    [InlineData(3f, 255)]
    public void ToByte01_maps_signed_unit_to_byte(float value, byte expected) => Assert.Equal(expected, value.ToByte01());

    [Fact]
    public void ToFloat01_inverts_ToByte01_around_the_center() => Assert.Equal(0.5f, ((byte)192).ToFloat01());

    /// <summary>
    /// C# uses only the low five bits of an int shift count, so layer 34 reads the same bit as
    /// layer 2. Bit 31 is the sign bit, so the masked result can be negative and has to be tested
    /// against zero, not for being positive.
    /// </summary>
    [Theory]
    [InlineData(0b100, 2, true)]
    [InlineData(0b100, 34, true)]
    [InlineData(0b100, 1, false)]
    [InlineData(int.MinValue, 31, true)]
    public void LayerInMask(int mask, int layer, bool expected) => Assert.Equal(expected, mask.LayerInMask(layer));

    [Fact]
    public void SafeInvoke_calls_handlers_in_order_and_ignores_no_handlers()
    {
        Action? none = null;
        // An extension method can be called on a null delegate, and this call must simply return.
        none.SafeInvoke();
        var calls = new List<string>();
        Action<int, string>? two = null;
        two += (a, b) => calls.Add($"first {a} {b}");
        two += (a, b) => calls.Add($"second {a} {b}");
        two.SafeInvoke(1, "x");
        Assert.Equal(new[] { "first 1 x", "second 1 x" }, calls);
    }

    [Fact]
    public void SuperSmoothLerp_follows_a_still_target_and_survives_zero_time()
    {
        var target = new Vector3(10, 0, 0);
        var p = Vector3.Zero;
        // 200 steps of 0.02 s make 4 s; at rate 5 an exponential approach leaves about 10 * e^-20,
        // far below the tolerance.
        for (int i = 0; i < 200; i++) p = p.SuperSmoothLerp(target, target, 0.02f, 5f);
        Assert.True(Vector3.Distance(p, target) < 1e-3f);
        // With no time elapsed the start value must come back exactly, even though the target
        // moved. A formula that divides by the time step would yield NaN here.
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(1, 2, 3).SuperSmoothLerp(target, target + Vector3.One, 0f, 5f));
    }

    [Fact]
    public void Array_Add_returns_a_longer_copy()
    {
        // A null array counts as an empty one.
        int[]? none = null;
        Assert.Equal(new[] { 4 }, none.Add(4));
        var source = new[] { 1, 2 };
        Assert.Equal(new[] { 1, 2, 3 }, source.Add(3));
        Assert.Equal(2, source.Length);
    }
}

public class HierarchyExtensionTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    sealed class Marker : Behaviour { }

    [Fact]
    public void CheckParent_is_a_proper_ancestor_test()
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root);
        leaf.SetParent(mid);
        Assert.True(leaf.CheckParent(root));
        Assert.False(leaf.CheckParent(leaf));
        Assert.False(root.CheckParent(root));
        Assert.False(root.CheckParent(leaf));
    }

    /// <summary>
    /// All three nodes carry a Marker, so the search from the leaf must pass the nearer one on mid.
    /// The root has no parent and gets null despite its own Marker.
    /// </summary>
    [Fact]
    public void Topmost_parent_component_skips_the_node_itself()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var top = root.AddComponent<Marker>();
        mid.AddComponent<Marker>();
        leaf.AddComponent<Marker>();
        Assert.Same(top, leaf.Transform.GetTopmostParentComponent<Marker>());
        Assert.Null(root.Transform.GetTopmostParentComponent<Marker>());
    }

    [Fact]
    public void SetLayerRecursively_reaches_every_descendant()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        root.SetLayerRecursively(9);
        Assert.All(new[] { root, child, grandchild }, g => Assert.Equal(9, g.Layer));
    }

    [Fact]
    public void Single_axis_setters_change_only_that_axis()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(0, 10, 0);
        var t = new GameObject("t").Transform;
        t.SetParent(parent);
        t.Position = new Vector3(1, 2, 3);
        t.SetGlobalY(5);
        Assert.Equal(new Vector3(1, 5, 3), t.Position);
        t.SetLocalX(7);
        // The parent sits at height 10, so world height 5 is local 5 - 10 = -5, and setting the
        // local X must leave that alone.
        Assert.Equal(new Vector3(7, -5, 3), t.LocalPosition);
    }
}
