/*
 * Checks that NativeMessageChannel queues messages posted from any thread and delivers them by
 * object name and method name when the world steps. FrameStepper supplies the world and runs the
 * frames; the components below record what reaches them. The queue is static and shared between
 * tests, so each test creates its FrameStepper before posting: a new world clears what was queued.
 */
using Engine.Tests.Core;
using Stormkins.Engine.Java;
using Stormkins.Engine.Objects;

namespace Engine.Tests.Java;

public class NativeMessageChannelTests
{
    private sealed class Receiver : Component
    {
        public readonly List<(string Method, string Text, int Thread)> Got = new();

        public void sdkLoginSuccess(string payload) => Got.Add(("sdkLoginSuccess", payload, Environment.CurrentManagedThreadId));

        /// <summary>
        /// Posts again on each delivery, so the queue never runs empty while this handler is
        /// reached, and delivery within the same frame would not end.
        /// </summary>
        public void UIListener(string payload)
        {
            Got.Add(("UIListener", payload, Environment.CurrentManagedThreadId));
            NativeMessageChannel.Post("OrvixManager", "UIListener", "posted while delivering");
        }

        public void Broken(string payload) => throw new InvalidOperationException("handler bug");

        /// <summary>
        /// Lacks the string parameter, so the channel does not accept it as a handler and reports
        /// an error instead.
        /// </summary>
        public void NoArguments() => Got.Add(("NoArguments", "", 0));
    }

    /// <summary>
    /// A second component on the same object with the same handler name, to show that one message
    /// reaches both.
    /// </summary>
    private sealed class Second : Component
    {
        public int Logins;
        public void sdkLoginSuccess(string payload) => Logins++;
    }

    [Fact]
    public void Messages_posted_from_other_threads_arrive_on_the_main_thread_in_order()
    {
        var f = new FrameStepper();
        var o = new SceneObject(f.World, "OrvixManager");
        var r = o.AddComponent<Receiver>();
        var second = o.AddComponent<Second>();
        var poster = new Thread(() =>
        {
            for (var i = 0; i < 50; i++) NativeMessageChannel.Post("OrvixManager", "sdkLoginSuccess", "m" + i);
            NativeMessageChannel.Post("OrvixManager", "sdkLoginSuccess", null);
        });
        poster.Start();
        poster.Join();
        // The poster has finished by now, so an empty list shows that Post only queues.
        Assert.Empty(r.Got);
        f.Step();
        // The null payload posted last arrives as an empty string.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "m" + i).Append(""), r.Got.Select(g => g.Text));
        Assert.All(r.Got, g => Assert.Equal(f.World.MainThreadId, g.Thread));
        // 50 numbered messages plus the null one make 51.
        Assert.Equal(51, second.Logins);
    }

    [Fact]
    public void A_message_posted_during_delivery_waits_for_the_next_frame()
    {
        var f = new FrameStepper();
        var r = new SceneObject(f.World, "OrvixManager").AddComponent<Receiver>();
        NativeMessageChannel.Post("OrvixManager", "UIListener", "GuidAgree");
        f.Step();
        Assert.Single(r.Got);
        f.Step();
        Assert.Equal(2, r.Got.Count);
        // The first frame delivers "GuidAgree" and the second its follow-up; delivering that
        // posted one more, which is still waiting.
        Assert.Equal(1, NativeMessageChannel.Pending);
    }

    [Fact]
    public void Missing_targets_and_failing_handlers_are_logged_without_the_payload_and_delivery_goes_on()
    {
        using var log = new LogCapture();
        var f = new FrameStepper();
        var r = new SceneObject(f.World, "OrvixManager").AddComponent<Receiver>();
        var hidden = new SceneObject(f.World, "Hidden");
        hidden.AddComponent<Receiver>();
        // An inactive object is not found as a target, so its message counts among the errors.
        hidden.SetActive(false);
        NativeMessageChannel.Post("Nobody", "sdkLoginSuccess", "secret-token-1");
        NativeMessageChannel.Post("OrvixManager", "noSuchCallback", "secret-token-2");
        NativeMessageChannel.Post("OrvixManager", "NoArguments", "secret-token-3");
        NativeMessageChannel.Post("OrvixManager", "Broken", "secret-token-4");
        NativeMessageChannel.Post("Hidden", "sdkLoginSuccess", "secret-token-5");
        NativeMessageChannel.Post("OrvixManager", "sdkLoginSuccess", "ok");
        f.Step();
        Assert.Equal(["ok"], r.Got.Select(g => g.Text));
        // One error for each of the first five messages: unknown object, unknown method, wrong
        // parameters, throwing handler and inactive object. The sixth still arrives.
        Assert.Equal(5, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains("\"Nobody\""));
        Assert.Contains(log.Errors, e => e.Contains("noSuchCallback"));
        Assert.Contains(log.Errors, e => e.Contains("handler bug") && e.Contains("OrvixManager"));
        Assert.DoesNotContain(log.Texts, l => l.Contains("secret-token"));
    }

    [Fact]
    public void A_new_world_drops_messages_left_from_an_earlier_one()
    {
        _ = new FrameStepper();
        NativeMessageChannel.Post("OrvixManager", "sdkLoginSuccess", "stale");
        // Creating the second world is what discards the message; the receiver has the matching
        // name and method, so a surviving message would show up in Got.
        var f = new FrameStepper();
        var r = new SceneObject(f.World, "OrvixManager").AddComponent<Receiver>();
        f.Step();
        Assert.Empty(r.Got);
    }
}
