/*
 * Checks two singleton bases, Bridge.Singleton and the top-level Singleton: how Instance finds or
 * creates its component, what it logs, and what happens to duplicates. The remembered instance is
 * static and outlives a ShellWorld, so each test calls Forget before it starts. A further Forget
 * after adding a component makes the next Instance read search the scene instead of using what was
 * remembered.
 */
using Shell.Tests.Support;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

namespace Shell.Tests.Adapters;

public class SceneSingletonTests
{
    public sealed class Probe : Bridge.Singleton<Probe>
    {
        /// <summary>
        /// Counts InitComponent calls, which shows whether a component was accepted: 1 for the one
        /// Instance made, 0 for a rejected duplicate.
        /// </summary>
        public int Inits;
        protected override void InitComponent() => Inits++;
        public static void Forget() => ResetState();
    }

    public sealed class KeptProbe : Singleton<KeptProbe>
    {
        public static void Forget() => ResetState();
    }

    /// <summary>
    /// One space before the dash; the top-level base's text has two, so that test spells out its
    /// own string.
    /// </summary>
    private const string TooMany = "Something went really wrong - there should never be more than 1 singleton! Reopening the scene might fix it.";

    [Fact]
    public void Instance_finds_the_one_in_the_scene_and_still_logs_the_try_line()
    {
        using var w = new ShellWorld();
        Probe.Forget();
        var existing = new SceneObject("Holder").AddComponent<Probe>();
        Probe.Forget();

        Assert.Same(existing, Probe.Instance);
        // The second read must come from the remembered instance: the log below holds one line for
        // both reads.
        Assert.Same(existing, Probe.Instance);
        Assert.Equal(["<b>[Singleton]</b> : Try create singleton object (Probe)"], w.Log.Texts);
    }

    [Fact]
    public void Instance_creates_an_object_named_after_the_full_type_that_scene_loads_remove()
    {
        using var w = new ShellWorld();
        Probe.Forget();
        var made = Probe.Instance;
        Assert.Equal(typeof(Probe).FullName, made.Owner.Name);
        Assert.False(made.Owner.SurvivesSceneLoads);
        Assert.Equal(1, made.Inits);
        Assert.Equal(["<b>[Singleton]</b> : Try create singleton object (Probe)"], w.Log.Texts);
    }

    [Fact]
    public void More_than_one_is_an_error_and_the_first_is_used()
    {
        using var w = new ShellWorld();
        Probe.Forget();
        var a = new SceneObject("A").AddComponent<Probe>();
        // Forgetting A before B is added keeps B from being treated as a duplicate and removed, so
        // both are in the scene when Instance searches.
        Probe.Forget();
        new SceneObject("B").AddComponent<Probe>();
        Probe.Forget();

        Assert.Same(a, Probe.Instance);
        Assert.Equal([(LogLevel.Error, "<b>[Singleton]</b> : " + TooMany + typeof(Probe).FullName)], w.Log.Lines);
    }

    [Fact]
    public void A_second_one_removes_its_own_object()
    {
        using var w = new ShellWorld();
        Probe.Forget();
        var first = Probe.Instance;
        // No Forget here: the first is still remembered, so this one is rejected. It is never
        // initialised, and its object is checked for removal only after a Step.
        var second = new SceneObject("Second").AddComponent<Probe>();
        Assert.Equal(0, second.Inits);
        w.Step();
        Assert.True(second.Owner.IsDestroyed);
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void The_top_level_base_keeps_its_object_and_reports_through_the_engine_log()
    {
        using var w = new ShellWorld();
        KeptProbe.Forget();
        var made = KeptProbe.Instance;
        Assert.Equal(typeof(KeptProbe).FullName, made.Owner.Name);
        Assert.True(made.Owner.SurvivesSceneLoads);
        var line = Assert.Single(w.Log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains(typeof(KeptProbe).FullName!, line.Text);

        KeptProbe.Forget();
        new SceneObject("Other").AddComponent<KeptProbe>();
        KeptProbe.Forget();
        // Two are in the scene now, and the one made first wins again. Only the last log line is
        // compared, since creating it had already logged one.
        Assert.Same(made, KeptProbe.Instance);
        Assert.Equal(
            "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.",
            w.Log.Lines[^1].Text);
    }
}
