/*
 * Exercises the replacement of a file by way of a temporary sibling: write the new bytes there,
 * then rename over the target. Each test works in its own temporary folder and checks what remains
 * on disk afterwards. Two private substitutes for the file layer override single steps, one to log
 * them in order and one to make the rename fail, and leave the rest to the forwarding base class.
 */
using Stormkins.Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDir _temp = new();

    private string Target => _temp["record.json"];
    private string Temp => Target + ".writing";

    public void Dispose() => _temp.Dispose();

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
        // Only the rename is overridden, so the exception comes after the temporary file has been
        // written. The last assertion therefore proves a cleanup, not that no file was ever made.
        var failing = new FailingRename();
        Assert.Throws<IOException>(() => AtomicFile.Replace(Target, Temp, "new"u8.ToArray(), failing));
        Assert.Equal("old", File.ReadAllText(Target));
        Assert.False(File.Exists(Temp));
    }

    [Theory]
    [InlineData(WriteDurability.Atomic, "write, rename")]
    [InlineData(WriteDurability.Durable, "write flushed, rename, folder flushed")]
    public void Only_a_durable_replacement_flushes_the_file_before_its_rename_and_the_folder_after(WriteDurability durability, string steps)
    {
        var recording = new RecordingFiles();
        AtomicFile.Replace(Target, Temp, "new"u8.ToArray(), recording, durability);
        Assert.Equal(steps, string.Join(", ", recording.Steps));
        Assert.Equal("new", File.ReadAllText(Target));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_replaced_not_written_through()
    {
        var outside = _temp["outside.txt"];
        File.WriteAllText(outside, "keep");
        // The link is in place before the write. Writing through it would put "new" into
        // outside.txt and then rename the link over the target, which the content and LinkTarget
        // checks below would both catch.
        File.CreateSymbolicLink(Temp, outside);

        AtomicFile.Replace(Target, Temp, "new"u8.ToArray(), durability: WriteDurability.Durable);

        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Equal("new", File.ReadAllText(Target));
        Assert.Null(new FileInfo(Target).LinkTarget);
    }

    private sealed class RecordingFiles : ForwardingStoreFiles
    {
        /// <summary>
        /// Kept in call order, since the test compares the joined list and a flush in the wrong
        /// place must fail it.
        /// </summary>
        public readonly List<string> Steps = new();

        public override void Write(string path, byte[] data, bool flushToDisk)
        {
            Steps.Add(flushToDisk ? "write flushed" : "write");
            base.Write(path, data, flushToDisk);
        }

        public override void Replace(string source, string destination)
        {
            Steps.Add("rename");
            base.Replace(source, destination);
        }

        public override void FlushFolder(string folder)
        {
            Steps.Add("folder flushed");
            base.FlushFolder(folder);
        }
    }

    private sealed class FailingRename : ForwardingStoreFiles
    {
        public override void Replace(string source, string destination) => throw new IOException("the disk refused the rename");
    }
}
