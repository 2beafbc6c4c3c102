using Stormkins.Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("data-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_folder_has_one_holder_at_a_time_and_a_lock_file_left_behind_holds_nothing()
    {
        File.WriteAllText(Path.Combine(_dir, DataFolderLock.FileName), "left by a killed player");

        using (var first = DataFolderLock.TryTake(_dir))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryTake(_dir));
        }
        using var again = DataFolderLock.TryTake(_dir);
        Assert.NotNull(again);
    }
}
