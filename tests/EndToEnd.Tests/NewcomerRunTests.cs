/*
 * Starts the player as a first-time user would and checks where its data goes, what a bad data
 * folder produces and which server gets the analytics. Boot supplies the arguments for a headless
 * run that ends once the game is created. Results are read from the exit code, the printed lines
 * and the folders left on disk, and in the last test also from the log of a dev server running
 * inside the test process.
 */
using System.Collections.Concurrent;
using Stormkins.Content.Serving;

namespace EndToEnd.Tests;

/// <summary>What a newcomer meets in the first runs: the data folder, starting fresh, a wrong folder, a dev server of their own.</summary>
public sealed class NewcomerRunTests : IDisposable
{
    private readonly TempDir _temp = new();

    // The user's data folder is looked up under XDG_DATA_HOME, so the test's own stands in for it.
    private Dictionary<string, string?> UserDataHome => new() { ["XDG_DATA_HOME"] = _temp["home"] };

    private static string[] Boot(params string[] more) =>
        ["--headless", "--exit-when-game-created", "--timeout", "60", "--fps", "0", .. more];

    [Fact]
    public void Fresh_runs_on_a_new_empty_data_folder_each_time_and_leaves_the_usual_one_alone()
    {
        var folders = new List<string>();
        // Two runs are needed to show that the second does not reuse the folder of the first.
        for (var i = 0; i < 2; i++)
        {
            var run = PlayerRun.Start(Boot("--fresh"), environment: UserDataHome);
            Assert.True(run.ExitCode == 0, run.ToString());
            var line = Assert.Single(run.Lines, l => l.StartsWith("persistent data: ", StringComparison.Ordinal));
            Assert.EndsWith(" (a fresh, empty one)", line);
            // Cuts the fixed text off both ends to leave the bare path; the two checks above
            // guarantee that both pieces are there.
            var folder = line["persistent data: ".Length..^" (a fresh, empty one)".Length];
            folders.Add(folder);
            Assert.StartsWith(Path.GetTempPath(), folder + "/");
            // Packages are fetched in the second run as well, which shows that it found nothing
            // from the first to reuse.
            Assert.Contains(run.Lines, l => l.Contains("GET /packages/", StringComparison.Ordinal));
            Assert.Contains($"the fresh data folder stays at {folder}, its log with it: delete it when done", run.Lines);
        }
        // These folders lie outside _temp, so Dispose does not remove them. The finally block
        // deletes them even when one of these checks fails.
        try
        {
            Assert.NotEqual(folders[0], folders[1]);
            Assert.All(folders, f => Assert.True(File.Exists(Path.Combine(f, "Player.log"))));
            Assert.False(Directory.Exists(Path.Combine(_temp.Path, "home", "Stormkins")));
        }
        finally
        {
            foreach (var f in folders) Directory.Delete(f, recursive: true);
        }
    }

    [Theory]
    [InlineData("file/data", "[error] the data folder {0}/file/data cannot be written: ")]
    [InlineData("file", "[error] the data folder {0}/file cannot be written: ")]
    public void A_data_folder_that_cannot_be_written_is_one_line_and_exit_1(string dataDir, string said)
    {
        // A plain file stands where a folder is needed, as the parent in one row and as the data
        // folder itself in the other. Unlike a permission bit, this also stops a run as root.
        File.WriteAllText(_temp["file"], "in the way");

        var run = PlayerRun.Start(Boot("--data-dir", _temp[dataDir]));

        Assert.True(run.ExitCode == 1, run.ToString());
        // Single without a filter means the error is the only line printed, so any start-up line
        // ahead of it would fail the test.
        var line = Assert.Single(run.Lines);
        Assert.StartsWith(string.Format(said, _temp.Path), line);
        Assert.Equal("", run.Errors);
    }

    [Fact]
    public async Task Against_a_dev_server_of_its_own_analytics_goes_to_that_server_without_a_warning()
    {
        // A concurrent queue, because the server can log from its request threads while the test
        // thread is busy with the player.
        var served = new ConcurrentQueue<string>();
        // Port 0 lets the system choose a free port, so the address has to be read from BaseUrl
        // once the server has started.
        await using var server = await DevServer.StartAsync(new DevServerOptions
        {
            ContentRoot = EmbeddedDevServer.DefaultContentRoot, Port = 0, Log = served.Enqueue,
        });

        var run = PlayerRun.Start(Boot("--data-dir", _temp["data"], "--hot-patch", server.BaseUrl));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("[warning]", StringComparison.Ordinal));
        // The player may exit while the server is still handling its last request. Searching the
        // log before the server is idle could miss the gameStart line.
        Assert.True(server.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Contains(served, l => l.StartsWith("[devserver] analytics /track: gameStart", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _temp.Dispose();
    }
}
