/*
 * Compares DiskSpace.FreeMebibytes with the figure DriveInfo gives for the temp volume, and checks
 * that a delegate in Override answers in its place.
 */
using Stormkins.Engine.Platform;

namespace Engine.Tests.Platform;

public class DiskSpaceTests
{
    [Fact]
    public void Reports_whole_mebibytes_of_the_volume_also_for_a_folder_not_made_yet()
    {
        var dir = Path.GetTempPath();
        var expected = new DriveInfo(dir).AvailableFreeSpace / (1024 * 1024);
        var got = DiskSpace.FreeMebibytes(Path.Combine(dir, "not-made-yet", "Temp"));
        // Other processes write meanwhile; the figure is the same within a few MiB.
        Assert.InRange(got, expected - 64, expected + 64);
        Assert.True(got > 0);
    }

    [Fact]
    public void The_override_answers_instead_of_the_disk()
    {
        DiskSpace.Override = path => path.Length;
        try
        {
            Assert.Equal(3, DiskSpace.FreeMebibytes("abc"));
        }
        finally
        {
            // Override is static, so it is cleared even when the assertion fails; later callers
            // would otherwise get path lengths instead of free space.
            DiskSpace.Override = null;
        }
    }
}
