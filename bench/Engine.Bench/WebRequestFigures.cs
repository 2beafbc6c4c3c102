using System.Collections;
using System.Net;
using System.Net.Sockets;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Net;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Timing;
using WebRequest = Stormkins.Engine.Net.WebRequest;

namespace Stormkins.Bench.Engine;

/// <summary>How soon a waiting task sees a finished web request, against a server on 127.0.0.1.</summary>
public static class WebRequestFigures
{
    private sealed class Host : Component { }

    /// <summary>
    /// The server holds back each response's last byte until the bench releases it, right after a frame;
    /// frames then run at 60 per second. The figure is the number of frames from the release to the frame
    /// in which the waiting task goes on (1 = the next frame), the worst over all requests.
    /// </summary>
    public static Figure FramesUntilTaskSeesCompletion(int requests)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var release = new SemaphoreSlim(0);
        var serving = Task.Run(() => Serve(listener, release, requests));

        var clock = new ManualClock();
        var world = new EngineStart { Clock = clock }.Run();
        var host = new SceneObject(world, "Bench").AddComponent<Host>();
        var worst = 0L;
        for (var i = 0; i < requests; i++)
        {
            long resumedAt = -1;
            IEnumerator Wait(WebRequest request)
            {
                yield return request;
                resumedAt = world.Time.FrameCount;
            }

            var request = WebRequest.Get($"http://127.0.0.1:{port}/held/{i}").Send();
            host.StartTask(Wait(request));
            // Let the headers and the first bytes arrive while frames run.
            while (request.DownloadedBytes < BodyLength - 1) Frame(world, clock);
            var releasedAfter = world.Time.FrameCount;
            release.Release();
            while (resumedAt < 0 && world.Time.FrameCount - releasedAfter < 600) Frame(world, clock);
            if (request.Result != WebRequestResult.Success) throw new InvalidOperationException($"request {i}: {request.Error}");
            worst = Math.Max(worst, resumedAt - releasedAfter);
        }
        serving.Wait(TimeSpan.FromSeconds(5));
        listener.Stop();
        return new Figure($"frames from a web request's last byte to its waiting task going on (worst of {requests}, 60 fps)", worst, "frames", 1);
    }

    private const int BodyLength = 4096;

    private static void Frame(World world, ManualClock clock)
    {
        Thread.Sleep(1000 / 60);
        clock.Advance(1 / 60.0);
        world.Step();
    }

    /// <summary>A minimal HTTP server: each connection gets all but the last byte of its body at once, the last
    /// byte when released. Small writes go out at once (no coalescing delay), so the release time is the wire time.</summary>
    private static void Serve(TcpListener listener, SemaphoreSlim release, int requests)
    {
        var head = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {BodyLength}\r\nConnection: close\r\n\r\n");
        var body = new byte[BodyLength];
        var request = new byte[8192];
        for (var i = 0; i < requests; i++)
        {
            using var client = listener.AcceptTcpClient();
            client.NoDelay = true;
            var stream = client.GetStream();
            var seen = 0;
            while (seen < request.Length)
            {
                var n = stream.Read(request, seen, request.Length - seen);
                if (n == 0) break;
                seen += n;
                if (System.Text.Encoding.ASCII.GetString(request, 0, seen).Contains("\r\n\r\n")) break;
            }
            stream.Write(head);
            stream.Write(body, 0, BodyLength - 1);
            if (!release.Wait(TimeSpan.FromSeconds(30))) break;
            stream.Write(body, BodyLength - 1, 1);
        }
    }
}
