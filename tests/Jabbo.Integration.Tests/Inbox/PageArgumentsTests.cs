/*
 * Checks that a page survives the trip through its command-line form, and that a bad command line
 * comes back as no page and one exact message.
 */
using Jabbo.WebView;

namespace Jabbo.Integration.Tests.Inbox;

public sealed class PageArgumentsTests
{
    [Fact]
    public void The_launchers_arguments_read_back_as_the_same_page()
    {
        var page = new PageArguments("http://127.0.0.1:5/promo/tower.html?param=1", -20, 40, 540, 960);
        // Success is the page paired with an empty error, and the comparison needs PageArguments
        // to be equal by value. The -20 makes sure a negative position is not taken for an option
        // name.
        Assert.Equal((page, ""), PageArguments.Parse(page.ToArguments()));
    }

    /// <summary>
    /// A missing --url gets the message of a refused scheme. Rows are split at single spaces, so no
    /// value may contain one.
    /// </summary>
    [Theory]
    [InlineData("--url javascript:alert(1) --x 0 --y 0 --width 10 --height 10", "--url needs an http or https address")]
    [InlineData("--url file:///etc/passwd --x 0 --y 0 --width 10 --height 10", "--url needs an http or https address")]
    [InlineData("--x 0 --y 0 --width 10 --height 10", "--url needs an http or https address")]
    [InlineData("--url http://h/ --x 0 --y 0 --width 0 --height 10", "--width and --height must be above 0")]
    [InlineData("--url http://h/ --x 0 --y zero --width 10 --height 10", "--y needs a whole number")]
    [InlineData("--url http://h/ --x 0 --y 0 --width 10", "--height needs a whole number")]
    [InlineData("--url http://h/ --x 0 --x 1 --y 0 --width 10 --height 10", "--x is given twice")]
    [InlineData("--url http://h/ --frame 0", "unknown argument '--frame'")]
    [InlineData("--url", "--url needs a value")]
    public void Bad_arguments_are_refused_with_the_reason(string line, string error) =>
        Assert.Equal((null, error), PageArguments.Parse(line.Split(' ')));
}
