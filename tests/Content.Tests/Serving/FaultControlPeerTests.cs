using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Stormkins.Content.Serving;

namespace Content.Tests.Serving;

/// <summary>A server listening beyond loopback serves every peer, but only this machine arms its faults.</summary>
public sealed class FaultControlPeerTests(PackedSample sample) : IClassFixture<PackedSample>
{
    [Fact]
    public async Task The_fault_controls_answer_this_machine_only_while_every_peer_is_served()
    {
        await using var server = await DevServer.StartAsync(new DevServerOptions
        {
            ContentRoot = sample.Root, Port = 0, ListenAddress = IPAddress.Any, Log = _ => { },
        });
        var port = new Uri(server.BaseUrl).Port;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"http://127.0.0.1:{port}/faults")).StatusCode);

        // Another peer: this machine's own network address, which arrives as that address, not as loopback.
        // A machine with no network but loopback has no other peer to try.
        if (NetworkAddress() is not { } other) return;
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"http://{other}:{port}/health")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync($"http://{other}:{port}/faults")).StatusCode);
        var arm = await http.PutAsync($"http://{other}:{port}/faults", new StringContent("hot-patch,kind=refuse"));
        Assert.Equal(HttpStatusCode.Forbidden, arm.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsync($"http://127.0.0.1:{port}/getBunble", new StringContent("{}"))).StatusCode);
    }

    private static IPAddress? NetworkAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
}
