/*
 * Locates the repository by walking up from the test binaries' folder to the nearest one that
 * holds Stormkins.slnx, and derives the key paths from it.
 */
namespace Shell.Tests.Support;

/// <summary>Files of the repository the tests run from: the dev-only signing keys.</summary>
public static class Repository
{
    /// <summary>
    /// Searched once, when the class is initialised; a failed search therefore surfaces as a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string DevKeyPrivate => Path.Combine(Root, "content", "keys", "dev-only-signing.pem");
    public static string DevKeyPublic => Path.Combine(Root, "content", "keys", "dev-only-signing.pub.pem");

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Stormkins.slnx"))) dir = dir.Parent;
        // Parent is null above the file system's root, which ends the loop with no folder found.
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root is not above the test folder");
    }
}
