/*
 * Checks DisplayProbe.ServerAnswers from both sides: names with no server behind them must give
 * false, and a Unix socket that the test itself listens on must give true until that socket is
 * closed.
 */
using System.Net.Sockets;

namespace HazardSprint.Desktop.Tests.Services;

/// <summary>The display probe knocks on the X server's socket that DISPLAY names, without loading the X library.</summary>
public sealed class DisplayProbeTests : IDisposable
{
    private readonly string _socket = Path.Combine(Path.GetTempPath(), "hazardsprint-x-" + Guid.NewGuid().ToString("N") + ".sock");

    /// <summary>
    /// File.Delete does nothing when the file is absent, so the cases that never bind a socket
    /// clean up without an error.
    /// </summary>
    public void Dispose() => File.Delete(_socket);

    [Theory]
    [InlineData("")]
    [InlineData("no-colon")]
    [InlineData(":not-a-number")]
    [InlineData(":987")]
    [InlineData(":987.0")]
    public void A_display_with_no_server_behind_it_does_not_answer(string display)
    {
        Assert.False(DisplayProbe.ServerAnswers(display));
    }

    [Fact]
    public void A_listening_server_answers_and_stops_answering_once_gone()
    {
        using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            // The display name given below is this path plus ":0", so no X server is needed.
            server.Bind(new UnixDomainSocketEndPoint(_socket));
            server.Listen(1);
            Assert.True(DisplayProbe.ServerAnswers(_socket + ":0"));
        }

        Assert.False(DisplayProbe.ServerAnswers(_socket + ":0"));
    }
}
