/*
 * Checks the program and arguments that SystemUrlOpener.Command picks for each platform, without
 * starting anything.
 */
using Farm.Engine;

namespace Farm.Engine.Tests.Core;

public class SystemUrlOpenerTests
{
    /// <summary>
    /// Holds %, &amp; and ^, which a Windows command shell would treat specially, so any escaping
    /// or splitting would show up in the comparison.
    /// </summary>
    private const string Mail = "mailto:support@example.org?subject=Farm%20feedback&body=a^b";

    [Theory]
    [InlineData(SystemUrlOpener.Platform.Linux, "xdg-open")]
    [InlineData(SystemUrlOpener.Platform.MacOS, "open")]
    [InlineData(SystemUrlOpener.Platform.Windows, "rundll32")]
    public void Each_desktop_gets_its_own_opener_with_the_link_as_one_untouched_argument(SystemUrlOpener.Platform platform, string program)
    {
        var (file, args) = SystemUrlOpener.Command(Mail, platform);
        Assert.Equal(program, file);
        Assert.Equal(Mail, args[^1]);
        Assert.Single(args, a => a.Contains("mailto", StringComparison.Ordinal));
    }
}
