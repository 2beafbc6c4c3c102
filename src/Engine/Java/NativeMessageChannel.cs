using System.Collections.Concurrent;
using System.Reflection;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Java;

/// <summary>
/// Messages from the native side to a named scene object. <see cref="Post"/> may be called from any thread;
/// the world delivers the messages on its main thread at the start of a frame, one at a time, in the order they
/// were posted. A message reaches every component of the active root object of that name that has a public
/// method of that name taking one string. Messages posted while a frame delivers wait for the next frame.
/// </summary>
public static class NativeMessageChannel
{
    private static readonly ConcurrentQueue<Message> Queue = new();
    private static readonly ConcurrentDictionary<HandlerKey, MethodInfo?> Handlers = new();
    static NativeMessageChannel() => ClassWideState.Register(typeof(NativeMessageChannel), Queue.Clear);

    // Classes, not structs: the framework's concurrent collections over a struct of ours are compiled at every start.
    private sealed record Message(string ObjectName, string MethodName, string Text);

    private sealed record HandlerKey(Type Type, string Method);

    /// <summary>Messages waiting for delivery.</summary>
    public static int Pending => Queue.Count;

    public static void Post(string objectName, string methodName, string? text)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        Queue.Enqueue(new Message(objectName, methodName, text ?? ""));
    }

    /// <summary>Makes the world deliver the channel's messages. Messages left from an earlier world are dropped.</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Queue.Clear();
        long frame = -1;
        var budget = 0;
        world.DeliverNativeMessage = () =>
        {
            if (world.Time.FrameCount != frame)
            {
                frame = world.Time.FrameCount;
                budget = Queue.Count;
            }
            if (budget <= 0 || !Queue.TryDequeue(out var message)) return false;
            budget--;
            Deliver(world, message);
            return true;
        };
    }

    private static void Deliver(World world, Message m)
    {
        // The payload is never logged: login results carry the session token.
        var target = world.Roots.FirstOrDefault(r => !r.IsDestroyed && r.ActiveSelf && r.Name == m.ObjectName);
        if (target is null)
        {
            EngineLog.Error($"native message {m.MethodName}: no active scene object named \"{m.ObjectName}\"");
            return;
        }
        var delivered = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var method = Handlers.GetOrAdd(new HandlerKey(c.GetType(), m.MethodName), static k =>
                k.Type.GetMethod(k.Method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]));
            if (method is null) continue;
            delivered = true;
            try
            {
                method.Invoke(c, [m.Text]);
            }
            catch (TargetInvocationException ex)
            {
                EngineLog.Error($"native message {m.MethodName} on {target.Path} ({c.GetType().Name}) failed: {ex.InnerException ?? ex}");
            }
        }
        if (!delivered)
            EngineLog.Error($"native message {m.MethodName}: no component of \"{m.ObjectName}\" has a public method {m.MethodName}(string)");
    }
}
