namespace Stormkins.Engine.Hosting;

/// <summary>
/// The one registry of class-wide (static) mutable state in the shipped assemblies: every holder registers how
/// to put its fields back as a fresh process has them, and <see cref="ResetAll"/> does that for all of them,
/// so a test, a bench or a second run in the same process starts from a clean slate.
/// <para>How a holder registers: give the class a static constructor that registers a reset of every
/// static field it keeps, back to the field's initial value:</para>
/// <code>
/// private static Thing? _current;
/// static Things() => ClassWideState.Register(typeof(Things), () => _current = null);
/// </code>
/// <para>The runtime runs a static constructor before the first use of any static member of the class, so a
/// holder whose state has been touched has always registered, and one that has not registered still holds
/// its initial values. A generic holder's static constructor runs once per constructed type, so each
/// constructed type registers its own fields the same way. A reset must not throw, must not touch another
/// holder, and must leave nothing running (stop a worker, close a file) before it drops it.</para>
/// <para>A test over the engine, shell, content, game and player assemblies fails for any static field
/// that is not read-only, or is a read-only collection other than an array, whose class has not registered;
/// a read-only array is taken as a constant table (keep no state in one), and a field that really is fine to
/// keep across runs (a reflection cache, a table keyed by world) goes on that test's allow-list with its reason.</para>
/// </summary>
public static class ClassWideState
{
    private static readonly object Gate = new();
    // Objects, not tuples: every start registers dozens of holders, and a list of a value type is framework
    // code compiled at first use.
    private static readonly List<Registration> Holders = [];

    /// <summary>Registers <paramref name="holder"/>'s reset; called once, from the holder's static constructor.</summary>
    public static void Register(Type holder, Action reset)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            if (Holders.Exists(h => h.Holder == holder))
                throw new InvalidOperationException($"{holder} registered its class-wide state twice");
            Holders.Add(new Registration(holder, reset));
        }
    }

    public static bool IsRegistered(Type holder)
    {
        lock (Gate) return Holders.Exists(h => h.Holder == holder);
    }

    /// <summary>
    /// Puts every registered holder back to its initial state, the last registered first (a holder that
    /// registers while another starts is reset before it). A reset that registers a new holder is fine.
    /// </summary>
    public static void ResetAll()
    {
        Registration[] holders;
        lock (Gate) holders = Holders.ToArray();
        for (var i = holders.Length - 1; i >= 0; i--) holders[i].Reset();
    }

    private sealed record Registration(Type Holder, Action Reset);
}
