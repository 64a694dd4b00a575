/*
 * Checks the arithmetic of the atlas on plain numbers and arrays, with no device involved.
 * ShelfLayout gives out slots through TryPlace and takes them back through Free, and the tests
 * keep the slots themselves to compare them; the border and the size limit are static functions of
 * their arguments.
 */
using Tumblow.Platform.Rendering;

namespace Tumblow.Platform.Tests.Rendering;

/// <summary>How small textures share atlas pages: places that never overlap, freed places taken again, and the
/// border that keeps an entry's edges sampled as if it had a texture of its own.</summary>
public sealed class TextureAtlasTests
{
    /// <summary>
    /// The comparisons are strict, so slots that only touch, such as one ending at x = 40 and one
    /// starting there, do not overlap.
    /// </summary>
    private static bool Overlap(ShelfLayout.Slot a, ShelfLayout.Slot b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [Fact]
    public void Places_of_mixed_sizes_stay_on_the_page_and_never_overlap_until_it_is_full()
    {
        var layout = new ShelfLayout(256);
        var placed = new List<ShelfLayout.Slot>();
        var sizes = new[] { (40, 40), (13, 38), (102, 102), (26, 26), (3, 9), (60, 17) };
        // The condition does the placing, and the loop ends at the first size refused.
        for (int i = 0; layout.TryPlace(sizes[i % sizes.Length].Item1, sizes[i % sizes.Length].Item2, out var slot); i++)
        {
            var (w, h) = sizes[i % sizes.Length];
            Assert.True(slot.W >= w && slot.H >= h, $"{slot} is smaller than {w} x {h}");
            Assert.True(slot.X >= 0 && slot.Y >= 0 && slot.X + slot.W <= 256 && slot.Y + slot.H <= 256, $"{slot} is off the page");
            foreach (var other in placed) Assert.False(Overlap(slot, other), $"{slot} overlaps {other}");
            placed.Add(slot);
        }
        // Without this, a layout that refused everything would pass, since the loop body would
        // never run.
        Assert.True(placed.Count > 10);
    }

    [Fact]
    public void A_freed_place_is_taken_by_the_next_entry_that_fits_and_a_full_page_says_so()
    {
        var layout = new ShelfLayout(64);
        var slots = new List<ShelfLayout.Slot>();
        while (layout.TryPlace(30, 30, out var s)) slots.Add(s);
        // Two places of 30 fit in 64 each way, which makes four.
        Assert.Equal(4, slots.Count);

        layout.Free(slots[2]);
        Assert.False(layout.TryPlace(40, 30, out _));
        Assert.True(layout.TryPlace(20, 28, out var again));
        Assert.Equal((slots[2].X, slots[2].Y), (again.X, again.Y));
        // The 20 wide entry took the 30 wide place, and the 10 left over cannot hold another.
        Assert.False(layout.TryPlace(20, 28, out _));
    }

    [Fact]
    public void The_border_repeats_the_opposite_edges()
    {
        // 3 x 2 picture in rows of 4 (one texel of padding that must not be copied)
        uint[] src = [1, 2, 3, 99, 4, 5, 6, 99];
        // One texel of border on each side turns 3 x 2 into 5 x 4. The top row of the result is
        // the last source row, 4 5 6, with its own ends wrapped round: 6 4 5 6 4.
        var dst = new uint[5 * 4];
        TextureAtlas.WithBorder(src, 3, 2, 4, dst);
        uint[] want =
        [
            6, 4, 5, 6, 4,
            3, 1, 2, 3, 1,
            6, 4, 5, 6, 4,
            3, 1, 2, 3, 1,
        ];
        Assert.Equal(want, dst);
    }

    /// <summary>
    /// With its border 254 becomes 256, the largest size taken; 255 is refused in either direction,
    /// and so is an empty side.
    /// </summary>
    [Theory]
    [InlineData(254, 254, true)]
    [InlineData(255, 10, false)]
    [InlineData(10, 255, false)]
    [InlineData(0, 10, false)]
    public void Only_small_textures_are_packed(int w, int h, bool fits) => Assert.Equal(fits, TextureAtlas.Fits(w, h));
}
