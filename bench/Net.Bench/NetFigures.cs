/*
 * Measures the engine's web requests in two ways: how many frames pass between the end of a
 * transfer and the waiting task going on, and how fast a whole package arrives compared with curl.
 * Both drive a world by hand, advancing a manual clock by a sixtieth of a second per step, while
 * real time is taken from a stopwatch. Each public method returns a finished text line with its
 * verdict; a failed transfer throws instead of giving a figure.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Net;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Timing;

namespace Stormkins.Bench.Net;

public static class NetFigures
{
    /// <summary>
    /// Waits for a request as a scene task and notes the frame in which it was resumed, which the
    /// measuring loop polls as its end signal.
    /// </summary>
    private sealed class Host : Component
    {
        public long ResumedInFrame;

        public IEnumerator WaitFor(WebRequest request)
        {
            yield return request;
            ResumedInFrame = Owner.World.Time.FrameCount;
        }
    }

    /// <summary>
    /// Frames stepped after a transfer has ended on its worker until the task waiting for it goes on,
    /// worst case over many requests (1 means: seen in the very next frame). Frames run back to back, so
    /// transfers end at every point of a frame.
    /// </summary>
    public static FigureLine FramesToResume(string url, int requests)
    {
        var clock = new ManualClock();
        var world = new EngineStart { Clock = clock }.Run();
        var host = new SceneObject(world, "Bench").AddComponent<Host>();
        world.Step();
        var worst = 0L;
        var histogram = new SortedDictionary<long, int>();
        for (var i = 0; i < requests; i++)
        {
            var request = WebRequest.Get(url).Send();
            // Reset before the task starts, because the loop below runs for as long as this is
            // negative.
            host.ResumedInFrame = -1;
            host.StartTask(host.WaitFor(request));
            long endedBefore = -1;
            var watch = Stopwatch.StartNew();
            while (host.ResumedInFrame < 0)
            {
                // Looked at before the step, so the count is that of the last finished frame. If
                // it is 10 here and the task goes on in frame 11, the figure is 1.
                if (endedBefore < 0 && request.CompletedOnWorker) endedBefore = world.Time.FrameCount;
                clock.Advance(1 / 60.0);
                world.Step();
                // Real time, as the manual clock moves with each step whether or not the request
                // gets anywhere.
                if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("a request did not finish");
            }
            if (request.Result != WebRequestResult.Success) throw new InvalidOperationException(request.Error);
            // A transfer that ended during a frame's own work may be seen in that same frame: 0.
            var frames = endedBefore < 0 ? 0 : host.ResumedInFrame - endedBefore;
            histogram[frames] = histogram.GetValueOrDefault(frames) + 1;
            worst = Math.Max(worst, frames);
        }
        var spread = string.Join(", ", histogram.Select(kv => $"{kv.Key} frame(s): {kv.Value}"));
        return new FigureLine(
            $"web request end to its task going on, worst of {requests}: {worst} frame(s)  ({spread}; target at most 1: {(worst <= 1 ? "met" : "MISSED")})",
            worst <= 1);
    }

    /// <summary>A whole package through the engine's web request, against curl on the same address in the same run.</summary>
    public static FigureLine Throughput(string url, long length, int runs)
    {
        // A negative length means the caller does not know it, so the server is asked; the result
        // is what both contenders are checked against.
        if (length < 0) length = ContentLength(url);
        // One run of each with its figure dropped, so first-use costs stay out of the medians.
        Ours(url, length);
        Curl(url, length);
        var ours = new List<double>();
        var curl = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            // The two take turns, so a change in the machine's load during the measurement touches
            // both.
            ours.Add(Ours(url, length));
            curl.Add(Curl(url, length));
        }
        var oursMb = Median(ours);
        var curlMb = Median(curl);
        var ratio = oursMb / curlMb;
        var mib = length / (1024 * 1024);
        return new FigureLine(
            string.Create(CultureInfo.InvariantCulture,
                $"download of {mib} MiB from loopback, median of {runs}: web request {oursMb:0} MB/s, curl {curlMb:0} MB/s, ratio {ratio:0.00}  (target at least 0.80: {(ratio >= 0.8 ? "met" : "MISSED")})"),
            ratio >= 0.8);
    }

    /// <summary>MB/s from Send until the main thread sees the request done, frames paced about 1 ms apart.</summary>
    private static double Ours(string url, long length)
    {
        var clock = new ManualClock();
        var world = new EngineStart { Clock = clock }.Run();
        var watch = Stopwatch.StartNew();
        var request = WebRequest.Get(url).Send();
        while (!request.IsDone)
        {
            Thread.Sleep(1);
            clock.Advance(1 / 60.0);
            world.Step();
        }
        var seconds = watch.Elapsed.TotalSeconds;
        // The length is compared too, so a short body cannot pass as a fast download.
        if (request.Result != WebRequestResult.Success || request.Data!.Length != length)
            throw new InvalidOperationException($"download failed: {request.Error}");
        // Lets go of the body and collects it after the time was taken, so one run's package does
        // not weigh on the next.
        request = null;
        GC.Collect();
        return length / seconds / 1e6;
    }

    private static double Curl(string url, long length)
    {
        // The body goes to /dev/null, which leaves the byte count and the seconds from -w as the
        // only output, separated by one space.
        var start = new ProcessStartInfo("curl", ["-s", "-o", "/dev/null", "-w", "%{size_download} %{time_total}", url])
        {
            RedirectStandardOutput = true,
        };
        using var curl = Process.Start(start) ?? throw new InvalidOperationException("curl did not start");
        var output = curl.StandardOutput.ReadToEnd().Split(' ');
        curl.WaitForExit();
        var size = double.Parse(output[0], CultureInfo.InvariantCulture);
        var seconds = double.Parse(output[1], CultureInfo.InvariantCulture);
        if (curl.ExitCode != 0 || (long)size != length) throw new InvalidOperationException($"curl failed ({curl.ExitCode})");
        return size / seconds / 1e6;
    }

    /// <summary>
    /// Starts no world of its own but steps the current one, so a world must already exist when
    /// Throughput is given a negative length.
    /// </summary>
    private static long ContentLength(string url)
    {
        var head = WebRequest.Head(url);
        head.Send();
        var world = World.Current;
        while (!head.IsDone) { Thread.Sleep(1); world.Step(); }
        return long.Parse(head.GetResponseHeader("Content-Length") ?? throw new InvalidOperationException($"no length: {head.Error}"), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value; for an even count it takes
    /// the upper of the middle two, such as index 2 of 4.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
