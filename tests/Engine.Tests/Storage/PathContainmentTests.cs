/*
 * Runs PathContainment over pairs of folder and path. IsWithin accepts the folder itself and what
 * lies under it, while IsBelow wants a strictly deeper path. Dot segments are resolved before
 * comparing.
 */
using Stormkins.Engine.Storage;

namespace Engine.Tests.Storage;

public class PathContainmentTests
{
    /// <summary>
    /// The apple row rules out a bare prefix match, and the App row shows that letter case counts.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Cases => new()
    {
        // folder, path, within, below
        { "/data/app", "/data/app", true, false },
        { "/data/app/", "/data/app", true, false },
        { "/data/app", "/data/app/", true, false },
        { "/data/app", "/data/app/pkg", true, true },
        { "/data/app", "/data/app/./pkg/../pkg2", true, true },
        { "/data/app", "/data/app/pkg/..", true, false },
        { "/data/app", "/data/app/..", false, false },
        { "/data/app", "/data/app/../app2/x", false, false },
        { "/data/app", "/data/apple", false, false },
        { "/data/app", "/data/App/pkg", false, false },
        { "/", "/x", true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_path_is_inside_only_when_its_full_form_starts_with_the_folder_and_a_separator(string folder, string path, bool within, bool below)
    {
        Assert.Equal(within, PathContainment.IsWithin(folder, path));
        Assert.Equal(below, PathContainment.IsBelow(folder, path));
    }
}
