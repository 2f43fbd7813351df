/*
 * Checks how command-line arguments become desktop options, calling DesktopOptions.Parse directly
 * with no window or process started. Refusals must throw exactly ArgumentException, since
 * Assert.Throws does not accept a derived type.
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
    /// Shape and range both count: 100x100 and 9000x2000 are well formed but still refused, while
    /// 320x240 must pass.
    /// </summary>
    [Theory]
    [InlineData("1080")]
    [InlineData("1080x")]
    [InlineData("-5x100")]
    [InlineData("100x100")]
    [InlineData("9000x2000")]
    public void A_window_size_that_cannot_be_a_window_is_refused(string value) =>
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--window", value }));

    [Fact]
    public void A_minigame_moment_names_its_level_from_one_its_pins_and_when_to_stop()
    {
        // Levels are typed from one but kept from zero, so "v1:2" gives level 1; the space after
        // the comma is trimmed from the pin name.
        var o = DesktopOptions.Parse(new[] { "--minigame", "v1:2", "--pull", "water, gate", "--hold", "0.5" });
        var plan = Farm.Game.Scenes.MinigameStagingPlan.Parse(o.Minigame!, o.Pull, o.Hold);
        Assert.Equal(("v1", 1, 0.5f), (plan.version, plan.level, plan.holdAfter));
        Assert.Equal(new[] { "water", "gate" }, plan.pulls);
        // "panel" is an accepted hold without a number of seconds, so holdAfter stays null.
        Assert.Null(Farm.Game.Scenes.MinigameStagingPlan.Parse("v3:1", "gate", "panel").holdAfter);
    }

    /// <summary>
    /// Level 0 is below the first level, and --pull needs a --minigame beside it.
    /// </summary>
    [Theory]
    [InlineData("--minigame", "v4:1")]
    [InlineData("--minigame", "v3:0")]
    [InlineData("--minigame", "v3")]
    [InlineData("--minigame", "v3:1", "--hold", "soon")]
    [InlineData("--pull", "gate")]
    public void A_minigame_moment_that_cannot_be_played_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--guide", "off" }, false)]
    [InlineData(new[] { "--guide", "ON" }, true)]
    public void The_guide_is_on_unless_the_command_line_turns_it_off(string[] args, bool guide) =>
        Assert.Equal(guide, DesktopOptions.Parse(args).Guide);

    /// <summary>
    /// A bare --guide with no value after it throws instead of counting as on.
    /// </summary>
    [Theory]
    [InlineData("--guide")]
    [InlineData("--guide", "skip")]
    public void A_guide_switch_that_is_neither_on_nor_off_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
}
