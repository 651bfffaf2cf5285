/*
 * Checks the start info built for opening a web address, without starting any process.
 */
namespace Parapet.Engine.Raylib.Tests;

public class UrlOpenerTests
{
    [Fact]
    public void The_address_is_one_argument_of_the_desktop_opener_and_no_shell_is_involved()
    {
        // A shell would act on the & and $(...), so the address must come through unaltered.
        var info = SystemUrlOpener.StartInfo(new Uri("https://example.com/a?b=1&c=$(reboot)"));
        Assert.False(info.UseShellExecute);
        Assert.Equal("https://example.com/a?b=1&c=$(reboot)", info.ArgumentList[^1]);
        Assert.True(string.IsNullOrEmpty(info.Arguments));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", info.FileName);
            Assert.Single(info.ArgumentList);
        }
    }
}
