/*
 * Checks that Application.ValidateUrl accepts web and store addresses and answers null for other
 * input, and that Application.Quit leaves a request for a host's Run to find.
 */
namespace Flingfall.Engine.Tests;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://www.facebook.com/flingfall", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("market://details?id=com.flingfall", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://x.org/; rm -rf ~", true)]   // passed as one argument, never to a shell
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_store_links_are_opened(string? url, bool allowed)
    {
        Assert.Equal(allowed, Application.ValidateUrl(url) is not null);
    }

    /// <summary>
    /// Quit comes before Run, so the request has to wait until the host looks for it.
    /// </summary>
    [Fact]
    public void Quit_is_a_request_the_host_sees()
    {
        using var engine = TestEngine.Create();
        var host = new Hosting.HeadlessHost(engine);
        Application.Quit();
        Assert.Equal(0, host.Run(100));
    }
}
