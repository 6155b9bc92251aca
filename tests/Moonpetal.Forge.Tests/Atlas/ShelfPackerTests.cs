/*
 * Checks the packer that places sprite rectangles in one texture. The size sets go through Pack,
 * and each placement is tested against the borders and against all later placements, after which a
 * second run must give the same result. The remaining tests cover input that must be refused.
 */
using Moonpetal.Forge.Atlas;

namespace Moonpetal.Forge.Tests.Atlas;

public sealed class ShelfPackerTests
{
    /// <summary>
    /// Each array is a flat run of width and height pairs. The second is 164 squares of 128, and
    /// the last makes 80 mixed sizes, beginning with 8 x 14 for i = 1.
    /// </summary>
    public static TheoryData<int[]> SizeSets() => new()
    {
        new[] { 128, 128 },
        Enumerable.Repeat(128, 2 * 164).ToArray(),
        new[] { 300, 20, 20, 300, 64, 64, 1, 1, 500, 90, 7, 333 },
        Enumerable.Range(1, 80).SelectMany(i => new[] { i * 7 % 190 + 1, i * 13 % 170 + 1 }).ToArray(),
    };

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Places_every_sprite_inside_a_power_of_two_texture_without_touching_another(int[] flat)
    {
        const int padding = 2;
        var sizes = Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1])).ToList();
        var pack = ShelfPacker.Pack(sizes, padding);

        Assert.True(IsPowerOfTwo(pack.Width) && IsPowerOfTwo(pack.Height), $"{pack.Width} x {pack.Height}");
        var p = pack.Placements;
        for (var i = 0; i < p.Count; i++)
        {
            // Placement i must belong to input i, whatever order the packer works in.
            Assert.Equal(sizes[i], (p[i].Width, p[i].Height));
            Assert.True(p[i].X >= padding && p[i].Y >= padding && p[i].X + p[i].Width + padding <= pack.Width && p[i].Y + p[i].Height + padding <= pack.Height);
            for (var j = i + 1; j < p.Count; j++)
            {
                // The gap must reach the padding on at least one axis. With padding 2, a sprite
                // ending at x 130 lets its neighbour start at 132.
                var apart = p[i].X + p[i].Width + padding <= p[j].X || p[j].X + p[j].Width + padding <= p[i].X
                    || p[i].Y + p[i].Height + padding <= p[j].Y || p[j].Y + p[j].Height + padding <= p[i].Y;
                Assert.True(apart, $"sprites {i} and {j} are closer than the padding");
            }
        }
        Assert.Equal(pack, ShelfPacker.Pack(sizes, padding), PackComparer.Instance);
    }

    /// <summary>
    /// A width of 4095 with 2 pixels of padding on both sides needs 4099, just past 4096. A width
    /// of zero has no area to place.
    /// </summary>
    [Theory]
    [InlineData(4095, 10)]
    [InlineData(0, 10)]
    public void Refuses_a_sprite_that_cannot_be_packed(int width, int height)
    {
        Assert.Throws<ForgeException>(() => ShelfPacker.Pack([(width, height)], 2));
    }

    [Fact]
    public void Refuses_more_sprites_than_one_texture_holds()
    {
        // A 4096 square takes four per row, as 4 * 1002 + 2 = 4010, so 16 fit and the seventeenth
        // does not.
        var e = Assert.Throws<ForgeException>(() => ShelfPacker.Pack(Enumerable.Repeat((1000, 1000), 17).ToList(), 2));
        Assert.Contains("split the atlas", e.Message);
    }

    /// <summary>
    /// A power of two has a single bit set: 64 &amp; 63 is 0, but 96 &amp; 95 is 64. Zero would
    /// pass the bit test, hence v &gt; 0.
    /// </summary>
    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    private sealed class PackComparer : IEqualityComparer<PackResult>
    {
        public static readonly PackComparer Instance = new();
        /// <summary>
        /// Placements are compared item by item, so two separate lists with equal content count as
        /// equal.
        /// </summary>
        public bool Equals(PackResult? a, PackResult? b) => a!.Width == b!.Width && a.Height == b.Height && a.Placements.SequenceEqual(b.Placements);
        public int GetHashCode(PackResult p) => p.Width;
    }
}
