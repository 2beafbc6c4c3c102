using Bridge;

/// <summary>The shell's class-wide state in one place, so tests can start each case from a fresh process state.</summary>
internal static class ShellState
{
    public static void ResetForTests()
    {
        FileSystem.Use(null);
    }
}
