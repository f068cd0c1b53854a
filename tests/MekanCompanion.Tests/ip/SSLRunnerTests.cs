/*
 * Adds a serving and an asking SSLRunner to one headless scene and lets them complete a TLS
 * exchange over loopback. The server has to be started by a step first, because the client is
 * configured with the port it got. Quitting the scene must then end the server's accept loop.
 */
using System.Net;
using MekanCompanion.Ip;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Ip;

/// <summary>The two runners of a scene, one serving and one asking, talk to each other and end with the app.</summary>
public sealed class SSLRunnerTests : IDisposable
{
    private readonly PeerFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public async Task AServerAndAClientRunnerCompleteAnExchangeAndStopWhenTheAppQuits()
    {
        var host = new HeadlessHost(f.Certificates.Folder);
        var serving = host.Scene.Add(new SSLRunner("TlsServer")
        {
            isServer = true,
            certFile = f.Certificates.Pfx,
            certPassword = TestCertificates.PASSWORD,
            listenAddress = IPAddress.Loopback,
        });
        serving.Logged += f.Lines.Enqueue;
        host.Step();
        var server = serving.server!;
        Assert.True(server.IsRunning);
        // Only the certificate is written, without its key, which is what the client needs to
        // recognise the server.
        File.WriteAllText(Path.Combine(f.Certificates.Folder, "trusted.pem"), f.Certificates.Server.ExportCertificatePem());

        var asking = host.Scene.Add(new SSLRunner("TlsClient")
        {
            serverAddr = "127.0.0.1",
            port = server.LocalPort,
            serverName = "localhost",
            trustedCertFile = Path.Combine(f.Certificates.Folder, "trusted.pem"),
        });
        host.Step();

        Assert.True(await asking.client!.Done.WaitAsync(ExternalPeer.Patience), string.Join("\n", f.Lines));
        // The server counts the client on its own thread, possibly after the client has finished,
        // so the count is polled.
        Assert.True(SpinWait.SpinUntil(() => server.ClientsServed == 1, ExternalPeer.Patience));
        host.Scene.Quit();
        Assert.True(SpinWait.SpinUntil(() => !server.IsRunning, ExternalPeer.Patience));
    }
}
