using System.Collections;

/// <summary>The script update's entry point; until the update is part of the build it ends at once.</summary>
public static class ScriptHotUpdate
{
    public static IEnumerator Start()
    {
        yield break;
    }
}
