/*
 * Checks how ServerEndpoints splits host and port text: an IPv6 address needs brackets, which are
 * stripped, and a port must lie from 1 to 65535. The tests start no TestHost, so the class stays
 * outside the "Host" collection.
 */
using Orvex;

namespace Framework.Tests.App;

public sealed class ServerEndpointsTests
{
    [Theory]
    [InlineData("127.0.0.1:7600", true, "127.0.0.1", 7600)]
    [InlineData("game.example.com:80", true, "game.example.com", 80)]
    [InlineData("[::1]:7600", true, "::1", 7600)]
    [InlineData("::1:7600", false, "", 0)]
    [InlineData("host", false, "", 0)]
    [InlineData("host:", false, "", 0)]
    [InlineData(":7600", false, "", 0)]
    [InlineData("host:0", false, "", 0)]
    [InlineData("host:65536", false, "", 0)]
    [InlineData("host:-1", false, "", 0)]
    [InlineData("", false, "", 0)]
    public void Host_and_port_parse_or_give_a_reason(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, ServerEndpoints.TryParseHostPort(text, out var h, out var p, out var error));
        if (ok)
        {
            Assert.Equal((host, port), (h, p));
            Assert.Empty(error);
        }
        else
        {
            // On failure only the reason is checked; the host and port columns of those rows are
            // not compared.
            Assert.NotEmpty(error);
        }
    }
}
