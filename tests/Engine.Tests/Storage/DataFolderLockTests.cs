/*
 * Shows that the lock belongs to whoever holds it open, not to the file's existence: a leftover
 * file does not block the first taker, a second attempt gets null, and disposing the holder frees
 * the folder.
 */
using Stormkins.Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_folder_has_one_holder_at_a_time_and_a_lock_file_left_behind_holds_nothing()
    {
        File.WriteAllText(Path.Combine(_temp.Path, DataFolderLock.FileName), "left by a killed player");

        using (var first = DataFolderLock.TryTake(_temp.Path))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryTake(_temp.Path));
        }
        using var again = DataFolderLock.TryTake(_temp.Path);
        Assert.NotNull(again);
    }
}
