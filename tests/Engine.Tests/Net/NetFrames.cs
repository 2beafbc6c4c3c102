using System.Diagnostics;
using Engine.Tests.Core;
using Stormkins.Engine.Net;

namespace Engine.Tests.Net;

/// <summary>
/// Frames for web-request tests: a world on a manual clock, stepped while background transfers run.
/// Waiting is a bounded poll that steps frames; the bound only catches a hang, it measures nothing.
/// </summary>
public sealed class NetFrames
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    public FrameStepper Frames { get; } = new(step: 1.0 / 60);

    /// <summary>Steps frames until the condition holds (tested after each frame).</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) Assert.Fail($"gave up waiting for {what}");
            Frames.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Sends the request and steps frames until it is done.</summary>
    public WebRequest Run(WebRequest request)
    {
        request.Send();
        StepUntil(() => request.IsDone, $"{request.Method} {request.Url}");
        return request;
    }

    /// <summary>Waits, without stepping frames, until something off the main thread has happened.</summary>
    public static void Await(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) Assert.Fail($"gave up waiting for {what}");
            Thread.Sleep(1);
        }
    }
}
