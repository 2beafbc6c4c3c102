using Stormkins.Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class FreshFileTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_file_in_the_way_is_replaced_not_truncated_and_a_missing_one_is_made()
    {
        var path = _temp["a.bin"];
        File.WriteAllText(path, "old content");
        // A reader of the old file keeps reading all of it: the file was replaced, never emptied in place.
        using var old = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        using (var fresh = FreshFile.Create(path, FileAccess.Write, FileShare.None, 1)) fresh.Write("new"u8);
        using (var made = FreshFile.Create(_temp["b.bin"], FileAccess.ReadWrite, FileShare.Read, 0)) made.Write("b"u8);

        Assert.Equal("old content", new StreamReader(old).ReadToEnd());
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("b", File.ReadAllText(_temp["b.bin"]));
    }
}
