/*
 * Checks how DesktopOptions.Parse reads the --window value: a good size fills WindowWidth and
 * WindowHeight, a bad one throws ArgumentException.
 */
using Farm.Desktop;

namespace Farm.Desktop.Tests;

public class DesktopOptionsTests
{
    [Theory]
    [InlineData("1080x1350", 1080, 1350)]
    [InlineData("1600X900", 1600, 900)]
    [InlineData("320x240", 320, 240)]
    public void A_window_size_is_read_as_width_by_height(string value, int width, int height)
    {
        var o = DesktopOptions.Parse(new[] { "--window", value });
        Assert.Equal((width, height), (o.WindowWidth, o.WindowHeight));
    }

    /// <summary>
    /// Both malformed and out-of-range sizes are refused: 1080 has no height, while 100x100 is well
    /// formed but too small.
    /// </summary>
    [Theory]
    [InlineData("1080")]
    [InlineData("1080x")]
    [InlineData("-5x100")]
    [InlineData("100x100")]
    [InlineData("9000x2000")]
    public void A_window_size_that_cannot_be_a_window_is_refused(string value) =>
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--window", value }));
}
