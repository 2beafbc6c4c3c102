using Stormkins.Engine.Objects;

/// <summary>The splash scene's component; for now it goes straight on to the entry scene "Load".</summary>
public class SplashScreen : Component
{
    public const string NextScene = "Load";

    protected override void OnStarted() => Owner.World.Scenes.Load(NextScene);
}
