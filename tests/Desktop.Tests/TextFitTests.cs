using Desktop.Rendering;

namespace Desktop.Tests;

public class TextFitTests
{
    [Theory]
    // designed 40, widest line 200 wide at 40, in a 600 × 100 rect
    [InlineData(1f, 600, 100, 1, false, 40)]      // the designed size
    [InlineData(1.5f, 600, 100, 1, false, 60)]    // room for all of it
    [InlineData(1.5f, 600, 50, 1, false, 50)]     // as tall as the rect
    [InlineData(1.5f, 600, 80, 2, false, 40)]     // two lines in 80: no room to grow
    [InlineData(1.5f, 250, 100, 1, false, 50)]    // as wide as the rect
    [InlineData(1.5f, 250, 100, 1, true, 60)]     // it shrinks to fit by itself, later
    [InlineData(1.5f, 150, 30, 1, false, 40)]     // already too big: the text size never makes it smaller
    public void A_label_grows_with_the_text_size_as_far_as_its_rectangle_allows(float scale, float width, float height, int lines, bool shrinks, float expected) =>
        Assert.Equal(expected, TextFit.Label(40, scale, width, height, lines, shrinks, widest: 200), 3);

    [Theory]
    // designed 20 pixels; the text's width at the wanted size; the limit (0: none)
    [InlineData(20, 0, 1.5f, 900, 0, 30)]         // no limit
    [InlineData(20, 30, 1.5f, 900, 0, 45)]        // far: its least size, grown too
    [InlineData(20, 0, 1.5f, 200, 300, 30)]       // within its width
    [InlineData(20, 0, 1.5f, 600, 300, 20)]       // twice too wide: back to its designed size, not below
    [InlineData(20, 0, 1.5f, 400, 300, 22.5f)]    // a third too wide: a third less
    public void A_3d_label_grows_with_the_text_size_no_wider_than_it_may(float designed, float least, float scale, float wide, float most, float expected) =>
        Assert.Equal(expected, TextFit.Capped3D(designed, TextFit.Wanted3D(designed, least, scale), wide, most), 3);
}
