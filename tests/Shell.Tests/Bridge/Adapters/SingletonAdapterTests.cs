/*
 * Checks the static facades (App, PrefsAdapter, SDK) that Init puts on a scene object and that
 * hand out an implementation through Current. Init does its work once, ReInit repeats the
 * first-use work on what Init left, and Current before Init only logs and gives null. The tests
 * observe this through the scene's objects, the log and PlayerPreferences, where PrefsAdapter's
 * first use writes CanSave as 1. Each builds a new ShellWorld first and expects no facade to be
 * initialised in it.
 */
using Bridge;
using Shell.Tests.Support;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Storage;

namespace Shell.Tests.Adapters;

public class SingletonAdapterTests
{
    /// <summary>A facade whose implementation choice stores nothing, the only way to reach "Instance is null.".</summary>
    public sealed class HollowAdapter : SingletonAdapter<HollowAdapter, object>
    {
        /// <summary>
        /// Left empty on purpose: Init still creates the facade, so This is set, but there is no
        /// implementation behind it.
        /// </summary>
        public override void SetAdapter() { }
        public override void InitAdapter() { }
    }

    [Fact]
    public void Init_twice_makes_one_kept_object_and_writes_CanSave_once()
    {
        using var w = new ShellWorld();
        PrefsAdapter.Init();
        var first = PrefsAdapter.Current;
        Assert.Equal(1, PlayerPreferences.Current.GetInt("CanSave", 0));
        // With the key gone, a second write by Init would bring it back, so its absence afterwards
        // proves the work wasn't repeated.
        PlayerPreferences.Current.DeleteKey("CanSave");

        PrefsAdapter.Init();

        Assert.False(PlayerPreferences.Current.HasKey("CanSave"));
        Assert.Same(first, PrefsAdapter.Current);
        Assert.IsType<Prefs_App>(first);
        var holder = Assert.Single(w.World.Roots, r => r.Name == "PrefsAdapter");
        Assert.True(holder.SurvivesSceneLoads);
        Assert.Same(PrefsAdapter.This, holder.GetComponent<PrefsAdapter>());
        Assert.True(PrefsAdapter.IsEverCallInit);
    }

    [Fact]
    public void A_facade_already_in_the_scene_is_replaced_on_a_fresh_object()
    {
        using var w = new ShellWorld();
        // One stray sits on a root object and one on a child, so the search for old facades has to
        // reach below the roots.
        var stray = new SceneObject("Old").AddComponent<App>();
        var strayChild = new SceneObject("Child");
        strayChild.SetParent(new SceneObject("Parent"));
        var nested = strayChild.AddComponent<App>();

        App.Init();

        Assert.True(stray.IsDestroyed);
        Assert.True(nested.IsDestroyed);
        Assert.NotSame(stray, App.This);
        Assert.Equal("App", App.This!.Owner.Name);
        Assert.Single(w.World.FindAll<App>(includeInactive: true));
        Assert.IsType<App_Mobile>(App.Current);
    }

    /// <summary>
    /// The three reads give three log lines, in the order of the reads and each with its facade's
    /// own name. Reading Current doesn't count as a call to Init.
    /// </summary>
    [Fact]
    public void Current_before_Init_logs_once_per_read_and_gives_nothing()
    {
        using var w = new ShellWorld();
        Assert.Null(App.Current);
        Assert.Null(PrefsAdapter.Current);
        Assert.Null(SDK.Current);
        Assert.Equal(
            ["<b>[App]</b> : call init before use Current.", "<b>[PrefsAdapter]</b> : call init before use Current.", "<b>[SDK]</b> : call init before use Current."],
            w.Log.Texts);
        Assert.False(App.IsEverCallInit);
    }

    [Fact]
    public void ReInit_says_what_is_missing_and_otherwise_repeats_the_first_use_work()
    {
        using var w = new ShellWorld();
        // ReInit checks the facade first and its implementation second. Nothing exists yet, so the
        // first check fails here; HollowAdapter passes it after Init and fails the second.
        Assert.Equal("Adapter is null.", Assert.Throws<NullReferenceException>(PrefsAdapter.ReInit).Message);
        HollowAdapter.Init();
        Assert.NotNull(HollowAdapter.This);
        Assert.Equal("Instance is null.", Assert.Throws<NullReferenceException>(HollowAdapter.ReInit).Message);

        PrefsAdapter.Init();
        // Init has already written CanSave, so it is deleted to show that the value read below
        // comes from ReInit.
        PlayerPreferences.Current.DeleteKey("CanSave");
        PrefsAdapter.ReInit();
        Assert.Equal(1, PlayerPreferences.Current.GetInt("CanSave", 0));
    }

    /// <summary>
    /// IsEverCallInit records the call, not whether the facade is alive. After its object is
    /// destroyed, Init therefore does nothing and no App comes back; a caller can't use Init to
    /// recover one.
    /// </summary>
    [Fact]
    public void A_destroyed_facade_still_counts_as_initialised()
    {
        using var w = new ShellWorld();
        App.Init();
        SceneObject.DestroyNow(App.This!.Owner);
        Assert.True(App.IsEverCallInit);
        App.Init();
        Assert.Empty(w.World.FindAll<App>(includeInactive: true));
    }

    [Fact]
    public void The_mobile_application_fixes_portrait_and_quits_as_the_shell()
    {
        using var w = new ShellWorld();
        var screen = w.World.Screen;
        // Starts in landscape so that the portrait result can only come from SetOrientation.
        screen.Orientation = ScreenOrientation.LandscapeLeft;
        App.Init();
        App.Current.SetOrientation();
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        Assert.True(screen.AutoRotateToPortrait);
        Assert.False(screen.AutoRotateToLandscapeLeft || screen.AutoRotateToLandscapeRight || screen.AutoRotateToPortraitUpsideDown);

        App.Current.TriggerGC();
        App.Current.QuitGame();
        Assert.Equal(2, w.World.QuitRequested);
    }

    [Fact]
    public void The_preferences_go_to_the_engines_store()
    {
        using var w = new ShellWorld();
        PrefsAdapter.Init();
        var prefs = PrefsAdapter.Current;
        prefs.SetInt("i", 7);
        prefs.SetFloat("f", 1.5f);
        prefs.SetString("s", "存档");
        Assert.Equal((7, 1.5f, "存档"), (prefs.GetInt("i", 0), prefs.GetFloat("f", 0), prefs.GetString("s", "")));
        // Read from the engine's store, not through the adapter, to show that both share the same
        // values. The non-ASCII text must survive the trip unchanged.
        Assert.Equal("存档", PlayerPreferences.Current.GetString("s", ""));
        Assert.Equal(9, prefs.GetInt("absent", 9));
        prefs.DeleteKey("i");
        Assert.False(PlayerPreferences.Current.HasKey("i"));
        // Key "s" is still stored at this point, since DeleteKey removed only "i", so its absence
        // below is the work of DeleteAllKeys.
        prefs.DeleteAllKeys();
        Assert.False(PlayerPreferences.Current.HasKey("s"));
    }
}
