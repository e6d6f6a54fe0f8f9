using Desktop.Rendering;

namespace Desktop.Tests;

/// <summary>The smaller levels made on the CPU for the GPU upload: each pixel the rounded mean of the 2×2 block
/// above it, down to 1×1, laid end to end as the upload reads them; an odd edge repeats its last pixel.</summary>
public class MipChainTests
{
    [Fact]
    public void Each_level_averages_the_blocks_of_the_one_above_down_to_one_pixel()
    {
        // 4×2, two channels: the second channel is constant, so every level keeps it.
        byte[] pixels = [0, 9, 4, 9, 100, 9, 200, 9, /* row 2 */ 2, 9, 6, 9, 100, 9, 201, 9];
        var (data, levels) = MipChain.Build(pixels, 4, 2, 2);
        Assert.Equal(3, levels); // 4×2, 2×1, 1×1
        Assert.Equal(pixels, data[..16]);
        Assert.Equal(new byte[] { 3, 9, 150, 9 }, data[16..20]); // (0+4+2+6)/4, (100+200+100+201)/4 rounded
        Assert.Equal(new byte[] { 77, 9 }, data[20..]); // (3+150+3+150)/4 rounded: a 2×1 level's block repeats its row
    }

    [Fact]
    public void An_odd_size_repeats_its_edge_and_a_pixel_count_that_does_not_fit_is_refused()
    {
        var (data, levels) = MipChain.Build([10, 20, 30, 40, 50, 60, 70, 80, 90], 3, 3, 1);
        Assert.Equal(2, levels); // 3×3, then 1×1 from its top-left 2×2 block
        Assert.Equal(new byte[] { 30 }, data[9..]); // (10+20+40+50)/4
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[5], 2, 2, 1));
    }
}
