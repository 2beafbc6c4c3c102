/*
 * Exercises the three IFileSystem implementations: the form of their paths, plain file operations,
 * and reads and bundle loads that finish through callbacks. Each test opens a ShellWorld, which
 * supplies temporary data, streaming and persistent folders. Asynchronous work is started with
 * TaskRunner.Run and moved on with StepUntil, so results may be checked only once the tasks report
 * that they are done. FileSystem.Current is the desktop implementation here; tests that need
 * another one create it directly or through Make.
 */
using System.Text;
using Bridge;
using Shell.Tests.Support;

namespace Shell.Tests.FileSystems;

public class FileSystemTests
{
    /// <summary>
    /// Theory data holds names, not instances, so each file system is created inside the test,
    /// after its ShellWorld.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "android", "ios", "win" };

    /// <summary>
    /// Names other than the first two give WinFileSystem, so a new kind needs an arm here as well
    /// as an entry in Kinds.
    /// </summary>
    private static IFileSystem Make(string kind) => kind switch
    {
        "android" => new AndoridFileSystem(),
        "ios" => new iOSFileSystem(),
        _ => new WinFileSystem(),
    };

    [Fact]
    public void Paths_into_the_shipped_files_have_each_platforms_form()
    {
        using var w = new ShellWorld();
        const string name = "HotUpdateConfig.json";
        IFileSystem android = new AndoridFileSystem(), ios = new iOSFileSystem(), win = new WinFileSystem();

        Assert.Equal("jar:file://" + w.DataDir + "!/assets/" + name, android.GetStreamingAssetFilePath(name));
        Assert.Equal(w.DataDir + "!assets/" + name, android.GetStreamingAssetPathForAssetBundleLoad(name));
        Assert.Equal(w.DataDir + "/Raw/" + name, ios.GetStreamingAssetFilePath(name));
        Assert.Equal(w.DataDir + "/Raw/" + name, ios.GetStreamingAssetPathForAssetBundleLoad(name));
        // The desktop form joins with the separator of the running system, so the expected text is
        // built with it and not with a fixed slash.
        Assert.Equal(w.StreamingDir + Path.DirectorySeparatorChar + name, win.GetStreamingAssetFilePath(name));
        Assert.Equal(w.StreamingDir + Path.DirectorySeparatorChar + name, win.GetStreamingAssetPathForAssetBundleLoad(name));

        // Plain concatenation: nothing escaped, no separator added.
        Assert.Equal("jar:file://" + w.DataDir + "!/assets/Data Assets/a#b.abpak", android.GetStreamingAssetFilePath("Data Assets/a#b.abpak"));
        // An empty name gives the folder itself with its trailing slash, which lets a caller
        // append a name to the result.
        Assert.Equal(w.DataDir + "/Raw/", ios.GetStreamingAssetFilePath(""));
        Assert.All(new[] { android, ios, win }, fs => Assert.Equal(w.PersistentDir, fs.PersistantPath()));
    }

    [Fact]
    public void Android_sees_no_shipped_file_with_the_plain_operations()
    {
        using var w = new ShellWorld();
        var shipped = w.Dir.File("Assets/StreamingAssets/HotUpdateConfig.json", "{}");
        Directory.CreateDirectory(Path.Combine(w.StreamingDir, "HotUpdateDlls"));
        var android = new AndoridFileSystem();

        // The file does exist on disk at this path, so false shows that the Android implementation
        // refuses paths in the shipped folder on purpose, and not because the file is missing.
        Assert.False(android.FileExist(shipped));
        Assert.False(android.FileExist(android.GetStreamingAssetFilePath("HotUpdateConfig.json")));
        Assert.False(android.FileExist(android.GetStreamingAssetPathForAssetBundleLoad("HotUpdateConfig.json")));
        Assert.False(android.DirectoryExist(Path.Combine(w.StreamingDir, "HotUpdateDlls")));
        Assert.Throws<FileNotFoundException>(() => android.ReadAllText(shipped));
        Assert.Throws<FileNotFoundException>(() => android.ReadAllBytes(shipped));
        // The same file is plain on the desktop, and the persistent folder is plain everywhere.
        Assert.True(new WinFileSystem().FileExist(shipped));
        // The refusal depends on the location: a file of the same name in the persistent folder
        // must be seen.
        var own = w.Dir.File("persistent/HotUpdateConfig.json", "{}");
        Assert.True(android.FileExist(own));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteDirectory_removes_a_nested_tree_and_ignores_a_missing_one(string kind)
    {
        using var w = new ShellWorld();
        var fs = Make(kind);
        var root = Path.Combine(w.PersistentDir, "pack");
        w.Dir.File("persistent/pack/a.txt", "a");
        w.Dir.File("persistent/pack/sub/b.txt", "b");
        w.Dir.File("persistent/pack/sub/deeper/c.bin", "c");
        // A folder without files is part of the tree, because a delete that only followed files
        // would leave it behind and the root could not be removed.
        Directory.CreateDirectory(Path.Combine(root, "sub", "empty"));
        var keep = w.Dir.File("persistent/other/keep.txt", "k");

        fs.DeleteDirectory(root);

        Assert.False(Directory.Exists(root));
        Assert.True(File.Exists(keep));
        // The root is already gone, so this call and the next must return quietly; an exception
        // from either fails the test.
        fs.DeleteDirectory(root);
        fs.DeleteFile(Path.Combine(root, "missing.txt"));
    }

    [Fact]
    public void DeleteDirectory_removes_a_link_without_emptying_what_it_points_at()
    {
        using var w = new ShellWorld();
        var fs = new WinFileSystem();
        var outside = w.Dir.File("outside/precious.txt", "p");
        var root = Path.Combine(w.PersistentDir, "pack");
        w.Dir.File("persistent/pack/a.txt", "a");
        // Two cases are set up: a link inside the deleted tree, and a link that is itself the
        // folder to delete. A recursive delete that followed either one would remove precious.txt,
        // which lies outside both.
        Directory.CreateSymbolicLink(Path.Combine(root, "link"), Path.GetDirectoryName(outside)!);
        var linkedRoot = Path.Combine(w.PersistentDir, "linked");
        Directory.CreateSymbolicLink(linkedRoot, Path.GetDirectoryName(outside)!);

        fs.DeleteDirectory(root);
        fs.DeleteDirectory(linkedRoot);

        Assert.False(Directory.Exists(root));
        Assert.False(Directory.Exists(linkedRoot));
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void Text_is_written_without_a_byte_order_mark_and_a_read_honours_one()
    {
        using var w = new ShellWorld();
        var fs = FileSystem.Current;
        var path = Path.Combine(w.PersistentDir, "t.json");
        fs.WriteAllText(path, "资源 {x}");
        Assert.Equal(Encoding.UTF8.GetBytes("资源 {x}"), File.ReadAllBytes(path));
        // The second text is shorter on purpose: 5 bytes over the 10 of the first. If the old
        // content were not cut off, its tail would show up in the read.
        fs.WriteAllText(path, "short");
        Assert.Equal("short", fs.ReadAllText(path));

        // The file is written as UTF-16 with a mark, so the read has to choose the encoding from
        // the mark and not assume UTF-8.
        File.WriteAllText(path, "资源", new UnicodeEncoding(bigEndian: false, byteOrderMark: true));
        Assert.Equal("资源", fs.ReadAllText(path));
        Assert.Throws<FileNotFoundException>(() => fs.ReadAllText(Path.Combine(w.PersistentDir, "none")));
        // A write does not create missing parent folders; the caller has to make them first.
        Assert.Throws<DirectoryNotFoundException>(() => fs.WriteAllText(Path.Combine(w.PersistentDir, "no", "dir.txt"), "x"));
    }

    [Fact]
    public void A_write_that_cannot_finish_leaves_the_old_file_whole_and_no_temporary_file()
    {
        using var w = new ShellWorld();
        var fs = FileSystem.Current;
        var path = Path.Combine(w.PersistentDir, "HotUpdateConfig.json");
        fs.WriteAllText(path, "old manifest");
        // The temporary file cannot be made where a folder of that name stands.
        Directory.CreateDirectory(path + ".writing");

        var refused = Record.Exception(() => fs.WriteAllText(path, "new manifest"));
        // Opening a folder as a file raises different exceptions on different systems, so both
        // types are accepted. If nothing was thrown, refused is null and the check fails.
        Assert.True(refused is IOException or UnauthorizedAccessException, refused?.ToString());

        Assert.Equal("old manifest", fs.ReadAllText(path));
        // The obstacle has to go before the retry, which then shows that the earlier failure left
        // nothing behind to block a later write.
        Directory.Delete(path + ".writing");
        fs.WriteAllText(path, "new manifest");
        Assert.Equal("new manifest", fs.ReadAllText(path));
        // The pattern would also match a leftover "HotUpdateConfig.json.writing", so a single name
        // in the list proves that the temporary file is gone.
        Assert.Equal(["HotUpdateConfig.json"], Directory.GetFiles(w.PersistentDir, "HotUpdateConfig*").Select(Path.GetFileName));
    }

    [Fact]
    public void CopyFile_refuses_to_replace_unless_asked()
    {
        using var w = new ShellWorld();
        var fs = FileSystem.Current;
        var a = w.Dir.File("persistent/a.txt", "new");
        var b = w.Dir.File("persistent/b.txt", "old");
        Assert.Throws<IOException>(() => fs.CopyFile(a, b, overwrite: false));
        // The refused copy must leave the target's content alone, not merely throw.
        Assert.Equal("old", File.ReadAllText(b));
        fs.CopyFile(a, b, overwrite: true);
        Assert.Equal("new", File.ReadAllText(b));
    }

    [Fact]
    public void The_holder_picks_the_desktop_file_system_once()
    {
        using var w = new ShellWorld();
        var first = FileSystem.Current;
        Assert.IsType<WinFileSystem>(first);
        Assert.Same(first, FileSystem.Current);
    }

    public static TheoryData<string> Encodings => new() { "utf-8 with a mark", "utf-8", "utf-16 with a mark", "utf-16 big-endian with a mark" };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void An_async_read_passes_the_file_to_the_callback(string encoding)
    {
        using var w = new ShellWorld();
        var path = w.Dir.File("Assets/StreamingAssets/HotUpdateConfig.json");
        // The default arm stands for the big-endian case, so a new entry in Encodings needs an arm
        // of its own or it will be tested as UTF-16 big-endian.
        File.WriteAllText(path, "{\"a\":\"资源\"}", encoding switch
        {
            "utf-8 with a mark" => new UTF8Encoding(encoderShouldEmitUTF8Identifier: true),
            "utf-8" => new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
            "utf-16 with a mark" => new UnicodeEncoding(bigEndian: false, byteOrderMark: true),
            _ => new UnicodeEncoding(bigEndian: true, byteOrderMark: true),
        });
        string? text = null;
        byte[]? bytes = null;
        var fs = FileSystem.Current;

        // The two reads name the same file in different ways, by path and by file URI, and both
        // forms have to be accepted.
        var t1 = TaskRunner.Run(fs.ReadAllTextAsync(fs.GetStreamingAssetFilePath("HotUpdateConfig.json"), s => text = s));
        var t2 = TaskRunner.Run(fs.ReadAllBytesAsync(new Uri(path).AbsoluteUri, b => bytes = b));
        w.StepUntil(() => t1.IsDone && t2.IsDone);

        Assert.Equal("{\"a\":\"资源\"}", text);
        // The text arrives decoded and without its mark, but the bytes must be those on disk, mark
        // included.
        Assert.Equal(File.ReadAllBytes(path), bytes);
    }

    [Fact]
    public void An_async_read_of_a_small_plain_file_ends_in_the_step_it_starts_and_a_large_one_through_the_request()
    {
        using var w = new ShellWorld();
        var small = w.Dir.File("small.bin", "tiny");
        var large = w.Dir.File("large.bin");
        // 4 * 1024 * 1024 + 1 is 4,194,305 bytes, large enough that the read is not finished in
        // the step that starts it. The fixed seed below gives the same bytes on each run.
        var content = new byte[4 * 1024 * 1024 + 1];
        new Random(3).NextBytes(content);
        File.WriteAllBytes(large, content);
        var fs = FileSystem.Current;
        byte[]? a = null, b = null, c = null;

        var t1 = TaskRunner.Run(fs.ReadAllBytesAsync(small, x => a = x));
        var t2 = TaskRunner.Run(fs.ReadAllBytesAsync(new Uri(small).AbsoluteUri, x => b = x));
        var t3 = TaskRunner.Run(fs.ReadAllBytesAsync(large, x => c = x));

        // No step has been taken since Run, so a finished task here means that the small reads
        // ended inside Run itself. Both this check and the one that t3 is still open have to come
        // before StepUntil.
        Assert.True(t1.IsDone && t2.IsDone, "no frame spent on a small file");
        Assert.Equal("tiny"u8.ToArray(), a);
        Assert.Equal(a, b);
        Assert.False(t3.IsDone);
        w.StepUntil(() => t3.IsDone);
        Assert.Equal(content, c);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_async_read_of_a_missing_file_ends_without_calling_back(string kind)
    {
        using var w = new ShellWorld();
        var fs = Make(kind);
        var called = 0;
        var missing = Path.Combine(w.PersistentDir, "HotUpdateConfig.json");
        var t1 = TaskRunner.Run(fs.ReadAllTextAsync(missing, _ => called++));
        var t2 = TaskRunner.Run(fs.ReadAllBytesAsync(missing, _ => called++));
        // A null callback is allowed here: the read of a missing file still has to run to its end.
        var t3 = TaskRunner.Run(fs.ReadAllTextAsync(missing, null));
        w.StepUntil(() => t1.IsDone && t2.IsDone && t3.IsDone);

        Assert.Equal(0, called);
        // The task must end by itself; callers learn of the missing file only from the callback
        // that never came, as nothing is logged either.
        Assert.False(t1.WasStopped);
        Assert.Empty(w.Log.Lines);
    }

    [Theory]
    [InlineData("app")]
    [InlineData("%41pp %2e%2e #1")] // an install path that reads as another when taken for an escaped URI
    public void On_Android_shipped_files_are_read_from_inside_the_package(string installFolder)
    {
        using var w = new ShellWorld();
        Directory.CreateDirectory(Path.Combine(w.Dir.Path, installFolder));
        var package = Path.Combine(w.Dir.Path, installFolder, "base.apk");
        // The archive's directory is written when the zip is disposed, so this block has to close
        // before the package is read.
        using (var zip = System.IO.Compression.ZipFile.Open(package, System.IO.Compression.ZipArchiveMode.Create))
        {
            // An archive in Create mode allows one open entry at a time, so this writer is closed
            // by its own block before the bundle entry is opened.
            using (var entry = new StreamWriter(zip.CreateEntry("assets/HotUpdateConfig.json").Open()))
                entry.Write("{\"AssetHotUpdateDatas\":[]}");
            using var bundle = zip.CreateEntry("assets/DataAssets/res_prefabs_init.abpak").Open();
            bundle.Write(new Stormkins.Engine.Assets.AssetBundleWriter().AddTemplate("Game", """{ "name": "Game" }""").ToArray());
        }
        // The package becomes the data path here. This has to happen before the addresses below
        // are built, because they contain that path.
        Stormkins.Engine.Platform.Application.Paths = new Stormkins.Engine.Platform.AppPaths(w.PersistentDir, w.StreamingDir, package);
        var android = new AndoridFileSystem();
        var address = android.GetStreamingAssetFilePath("HotUpdateConfig.json");
        string? text = null;
        Stormkins.Engine.Assets.AssetBundle? loaded = null;

        var read = TaskRunner.Run(android.ReadAllTextAsync(address, s => text = s));
        var load = TaskRunner.Run(android.LoadAssetBundleAsync(android.GetStreamingAssetFilePath("DataAssets/res_prefabs_init.abpak"), b => loaded = b));
        w.StepUntil(() => read.IsDone && load.IsDone);

        // A shipped file reads well through its address and is still reported as not existing, so
        // FileExist cannot be used to decide whether to read it.
        Assert.False(android.FileExist(address));
        Assert.Equal("{\"AssetHotUpdateDatas\":[]}", text);
        Assert.Contains("Game", loaded!.TemplateNames);
        // The synchronous load takes the bundle form of the path, without the jar scheme, and has
        // to reach the same entry as the asynchronous load above.
        var direct = android.LoadAssetBundleSync(android.GetStreamingAssetPathForAssetBundleLoad("DataAssets/res_prefabs_init.abpak"));
        Assert.Contains("Game", direct!.TemplateNames);
    }

    /// <summary>
    /// The names hold text that changes meaning in a URI: valid escapes, fragment and query marks,
    /// a lone percent sign and a letter outside ASCII. Turning the path into an address has to
    /// escape them so that the same folder is reached.
    /// </summary>
    [Theory]
    [InlineData("%41")]
    [InlineData("%2e%2e")]
    [InlineData("a#b?c")]
    [InlineData("100% ü")]
    public void Files_in_a_folder_of_any_name_are_read_through_their_address(string folder)
    {
        using var w = new ShellWorld();
        var fs = FileSystem.Current;
        var dir = Path.Combine(w.PersistentDir, folder);
        Directory.CreateDirectory(dir);
        // Past the size read at once, so the read goes through the file's address like a bundle's.
        var large = new byte[4 * 1024 * 1024 + 1];
        new Random(5).NextBytes(large);
        File.WriteAllBytes(Path.Combine(dir, "large.bin"), large);
        File.WriteAllBytes(Path.Combine(dir, "game.abpak"), new Stormkins.Engine.Assets.AssetBundleWriter().AddTemplate("Game", """{ "name": "Game" }""").ToArray());
        byte[]? read = null;
        Stormkins.Engine.Assets.AssetBundle? loaded = null;

        var t1 = TaskRunner.Run(fs.ReadAllBytesAsync(Path.Combine(dir, "large.bin"), b => read = b));
        var t2 = TaskRunner.Run(fs.LoadAssetBundleAsync(Path.Combine(dir, "game.abpak"), b => loaded = b));
        w.StepUntil(() => t1.IsDone && t2.IsDone);

        Assert.Equal(large, read);
        Assert.Contains("Game", loaded!.TemplateNames);
    }

    [Fact]
    public void A_bundle_that_is_missing_or_broken_is_not_passed_on()
    {
        using var w = new ShellWorld();
        var fs = FileSystem.Current;
        var broken = w.Dir.File("persistent/broken.abpak", "not a bundle");
        // One counter serves both loads, since neither may call back. The tasks still finish, so a
        // caller has to treat a finished load without a callback as a failure.
        var calls = 0;
        var t1 = TaskRunner.Run(fs.LoadAssetBundleAsync(broken, _ => calls++));
        var t2 = TaskRunner.Run(fs.LoadAssetBundleAsync(Path.Combine(w.PersistentDir, "none.abpak"), _ => calls++));
        w.StepUntil(() => t1.IsDone && t2.IsDone);
        Assert.Equal(0, calls);
        // The synchronous load has no callback to leave out, so it reports a missing bundle by
        // returning null.
        Assert.Null(fs.LoadAssetBundleSync(Path.Combine(w.PersistentDir, "none.abpak")));
    }
}
