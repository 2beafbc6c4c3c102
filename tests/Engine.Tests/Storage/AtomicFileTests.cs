/*
 * Checks that AtomicFile.Replace brings new bytes in through a temporary file, and that a failed
 * rename keeps the old content and leaves nothing behind. xUnit makes a new instance for each
 * test, so each one has its own directory, which Dispose deletes.
 */
using Stormkins.Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("atomic-file-").FullName;

    private string Target => Path.Combine(_dir, "record.json");
    /// <summary>
    /// Lies in the target's directory, so the last step can be a rename within one volume.
    /// </summary>
    private string Temp => Target + ".writing";

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_replacement_leaves_the_new_bytes_and_no_temporary_file()
    {
        File.WriteAllText(Target, "old");
        AtomicFile.Replace(Target, Temp, "new"u8.ToArray());
        Assert.Equal("new", File.ReadAllText(Target));
        Assert.False(File.Exists(Temp));
    }

    [Fact]
    public void A_failed_rename_keeps_the_old_file_and_removes_the_temporary_one()
    {
        File.WriteAllText(Target, "old");
        var failing = new FailingRename();
        Assert.Throws<IOException>(() => AtomicFile.Replace(Target, Temp, "new"u8.ToArray(), failing));
        Assert.Equal("old", File.ReadAllText(Target));
        Assert.False(File.Exists(Temp));
    }

    /// <summary>
    /// Passes every call to the real file store except Replace, which throws. The temporary file is
    /// thus written and deleted for real.
    /// </summary>
    private sealed class FailingRename : IStoreFiles
    {
        public bool Exists(string path) => StoreFiles.Instance.Exists(path);
        public byte[] ReadAllBytes(string path) => StoreFiles.Instance.ReadAllBytes(path);
        public void Write(string path, byte[] data) => StoreFiles.Instance.Write(path, data);
        public void Replace(string source, string destination) => throw new IOException("the disk refused the rename");
        public void Move(string source, string destination) => StoreFiles.Instance.Move(source, destination);
        public void Delete(string path) => StoreFiles.Instance.Delete(path);
    }
}
