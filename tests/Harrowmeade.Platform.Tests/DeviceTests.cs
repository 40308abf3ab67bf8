/*
 * Hands links of refused kinds straight to a new device's opener and expects the failure count to
 * reach one without an exception.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Platform.Tests;

public class DeviceTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a link")]
    public void A_refused_link_counts_as_a_link_that_could_not_be_opened(string url)
    {
        DebugLog.EchoToConsole = false;
        var device = new DeviceInfo();
        device.UrlOpener(url);
        Assert.Equal(1, device.FailedUrlOpens);
    }
}
