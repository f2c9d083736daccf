/*
 * Pins which typed server addresses BackendAddress.TryParse takes, the form it gives them, and the
 * reason it reports for a refusal. A blank text is a valid answer meaning that no server is set,
 * so success alone does not promise an address.
 */
using Tessera.Game.Platform.Backend;

namespace Tessera.Game.Tests.Platform;

/// <summary>The game server's address as the settings take it: https anywhere, plain http only on this computer.</summary>
public class BackendAddressTests
{
    /// <summary>
    /// Blank input succeeds with a null address. Outer spaces are trimmed, and a trailing slash is
    /// added where it is missing: without it, resolving a relative endpoint against ".../tessera"
    /// would replace that last segment. Plain http passes for localhost, ::1 and the whole
    /// 127.x.x.x range, not just 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("https://scores.example.org", "https://scores.example.org/")]
    [InlineData(" https://scores.example.org:8443/tessera ", "https://scores.example.org:8443/tessera/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("http://127.8.0.3:5080/", "http://127.8.0.3:5080/")]
    [InlineData("http://localhost:5080", "http://localhost:5080/")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080/")]
    public void AnAddressThatCanBeUsedIsTakenAsTheBaseOfTheEndpoints(string typed, string? expected)
    {
        Assert.True(BackendAddress.TryParse(typed, out var address, out var problem), problem);
        Assert.Equal(expected, address?.ToString());
    }

    [Theory]
    [InlineData("http://scores.example.org", "needs https://")]
    [InlineData("http://192.168.1.20:5080", "needs https://")]
    [InlineData("http://localhost.example.org", "needs https://")]
    [InlineData("ftp://scores.example.org", "such as https://")]
    [InlineData("scores.example.org", "such as https://")]
    [InlineData("file:///etc/passwd", "such as https://")]
    [InlineData("https://player:pw@scores.example.org", "no user name")]
    [InlineData("https://scores.example.org/?next=http://x", "no user name, query")]
    [InlineData("https://scores.example.org/#top", "fragment")]
    [InlineData("https://scores.example.org/\u0007", "control characters")]
    public void AnAddressThatCannotBeUsedIsRefusedWithTheReason(string typed, string reason)
    {
        Assert.False(BackendAddress.TryParse(typed, out var address, out var problem));
        // A refusal also hands back null, so a caller that overlooks the result has no half-parsed
        // address to use.
        Assert.Null(address);
        Assert.Contains(reason, problem);
    }

    /// <summary>
    /// The whole text is MaxLength + 12 characters long: 8 for the scheme, MaxLength letters and 4
    /// for the ending.
    /// </summary>
    [Fact]
    public void AnAddressLongerThanTheFieldTakesIsRefused() =>
        Assert.False(BackendAddress.TryParse("https://" + new string('a', BackendAddress.MaxLength) + ".org", out _, out _));
}
