namespace Bridge;

/// <summary>Application services of one platform.</summary>
public abstract class AppBase
{
    public abstract void QuitGame();
    public abstract void TriggerGC();
    public abstract void SetOrientation();
}
