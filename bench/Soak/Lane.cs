/*
 * Plays update rounds of the player against one dev server and gathers what went wrong as lines of
 * text. InstallAsync and RunAsync both lay out a sandbox with Prepare, set the version the server
 * gives out, start the player through RunPlayer, then join the findings of RunProblems and
 * EndStateCheck. Both change the server's faults and rules and empty its one log, so calls on a
 * lane must not overlap. RunAsync also needs the plan's starting version to be in the setup's
 * Installed already.
 */
using System.Diagnostics;
using Stormkins.Content.Serving;
using Stormkins.Content.Serving.Faults;

namespace Stormkins.Bench.Soak;

/// <summary>
/// One lane of rounds run one after another: its own dev server (so its faults hit only its player) and
/// its own work folder. Each round runs in a sandbox folder that holds the player's data folder, home
/// and temp folders and is its working folder, so any write outside the data folder shows.
/// </summary>
internal sealed class Lane : IAsyncDisposable
{
    /// <summary>
    /// Seconds given to the player as its own --timeout; RunPlayer waits 30 more, 120 in all,
    /// before it kills the process.
    /// </summary>
    private const double RunLimitSeconds = 90;
    private readonly DevServer _server;
    private readonly SoakSetup _setup;
    private readonly string _work;
    private readonly List<string> _serverLog;

    private Lane(DevServer server, SoakSetup setup, string work, List<string> serverLog)
    {
        _server = server;
        _setup = setup;
        _work = work;
        _serverLog = serverLog;
    }

    public static async Task<Lane> StartAsync(SoakSetup setup, int index)
    {
        // The server's callback and TakeServerLog lock this same list, because requests can be
        // logged while a round reads it.
        var log = new List<string>();
        // Port 0 asks the system for a free port, so lanes can run side by side; the player gets
        // the resulting address from BaseUrl.
        var server = await DevServer.StartAsync(new DevServerOptions
        {
            ContentRoot = setup.Content.Root,
            Port = 0,
            ArchivePassword = setup.Content.Password,
            Log = line => { lock (log) log.Add(line); },
        });
        return new Lane(server, setup, Path.Combine(setup.WorkDir, "lane" + index), log);
    }

    /// <summary>The server's lines since the last call: the requests of one round.</summary>
    private List<string> TakeServerLog()
    {
        lock (_serverLog)
        {
            // Copied before the clear, under one lock, so no line is lost or handed out twice.
            var lines = _serverLog.ToList();
            _serverLog.Clear();
            return lines;
        }
    }

    /// <summary>Updates a copy of <paramref name="startData"/> (null: an empty data folder) to <paramref name="version"/> with no fault and no kill.</summary>
    public async Task<(string DataDir, List<string> Problems)> InstallAsync(string? startData, string version, string name)
    {
        var round = Path.Combine(_work, name);
        var sandbox = Prepare(round, startData);
        _server.Faults.Lift();
        _server.Store.FixedRules = _setup.Content.RulesFor(version);
        // Drops lines left by an earlier round, so a server.log written later covers this one
        // only.
        TakeServerLog();
        var run = await RunPlayer(sandbox, null);
        var problems = RunProblems(run, "install", final: true);
        problems.AddRange(EndStateCheck.Problems(Path.Combine(sandbox, "data"), ServedManifest(version), _setup.Content, version, run));
        if (problems.Count > 0) WriteLogs(round, [run], problems);
        return (Path.Combine(sandbox, "data"), problems);
    }

    /// <summary>
    /// Plays one planned round in one sandbox: one or two runs with faults and kills, then a clean
    /// run that must repair whatever they left. Failures are collected in the result and do not
    /// stop the round, so the last run takes place even after a bad first one.
    /// </summary>
    public async Task<RoundResult> RunAsync(RoundPlan plan)
    {
        var result = new RoundResult { Plan = plan };
        var clock = Stopwatch.StartNew();
        var round = Path.Combine(_work, $"round-{plan.Round}");
        var sandbox = Prepare(round, plan.From is null ? null : _setup.Installed[plan.From]);
        var data = Path.Combine(sandbox, "data");
        // Taken after Prepare and before any run, so the comparison at the end shows only what the
        // players did; "data" is skipped because EndStateCheck judges it.
        var before = FolderSnapshot.Take(sandbox, "data");
        _server.Faults.Lift();
        _server.Store.FixedRules = _setup.Content.RulesFor(plan.To);
        TakeServerLog();
        var injected = _server.Faults.Injected;
        // The server's totals run on from round to round, so their values here are subtracted at
        // the end to get this round's share.
        var (bytes, skipped, resumed) = (_server.Stats.PackageBytes, _server.Stats.SkippedBytes, _server.Stats.ResumedRequests);
        var runs = new List<PlayerRun>();

        // Runs the player with these faults armed only for its duration. The kill plan may be
        // null, yet kill! holds: Killed is set only when a plan's signal was sent, and KillPhase
        // is set with it.
        async Task Faulty(IReadOnlyList<FaultRule> faults, KillPlan? kill, string label)
        {
            _server.Faults.Arm(faults);
            var run = await RunPlayer(sandbox, kill);
            _server.Faults.Lift();
            runs.Add(run);
            if (run.Killed) result.Kills.Add((Signals.Name(kill!.Signal), run.KillPhase!));
            result.Problems.AddRange(RunProblems(run, label, final: false));
        }

        await Faulty(plan.FirstFaults, plan.FirstKill, "run 1");
        if (plan.SecondRun) await Faulty(plan.SecondFaults, plan.SecondKill, "run 2");
        // In a rollback round Final is the starting version, not To, so the server changes back
        // here; otherwise the rules stay those of To.
        _server.Store.FixedRules = _setup.Content.RulesFor(plan.Final);
        var last = await RunPlayer(sandbox, null);
        runs.Add(last);
        result.Problems.AddRange(RunProblems(last, "last run", final: true));
        result.Problems.AddRange(EndStateCheck.Problems(data, ServedManifest(plan.Final), _setup.Content, plan.Final, last));
        result.Problems.AddRange(FolderSnapshot.Take(sandbox, "data").ChangesSince(before).Select(c => "outside the data folder: " + c));

        foreach (var (kind, n) in _server.Faults.Injected)
        {
            var delta = n - injected.GetValueOrDefault(kind);
            if (delta > 0) result.Injected[FaultRule.Name(kind)] = delta;
        }
        result.Runs = runs.Count;
        result.ServedBytes = _server.Stats.PackageBytes - bytes;
        result.SkippedBytes = _server.Stats.SkippedBytes - skipped;
        result.ResumedRequests = _server.Stats.ResumedRequests - resumed;
        foreach (var line in runs.SelectMany(r => r.Lines))
        {
            // The split must give exactly two parts, and the number is the first word of the
            // second: ": fetched 4096 bytes by ranged reads in " adds one package and 4096 bytes.
            if (line.Contains(" bytes by ranged reads in ", StringComparison.Ordinal) && line.Split(": fetched ") is [_, var rest])
            {
                result.RangedPackages++;
                result.RangedBytes += long.Parse(rest.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            }
            if (line.Contains(": whole archive, ", StringComparison.Ordinal)) result.WholeAfterEnd++;
        }
        // Counts the step from From to To even when Final differs.
        result.UpdateBytes = _setup.Content.Changed(plan.From, plan.To).Sum(a => a.AssetSize);
        result.Elapsed = clock.Elapsed;
        // A correct round's folder is deleted unless the setup asks to keep it, so KeptAt is set
        // only where logs were written.
        if (!result.Correct || _setup.Keep)
        {
            WriteLogs(round, runs, result.Problems, plan.ToString());
            result.KeptAt = round;
        }
        else
        {
            Folders.TryDelete(round);
        }
        return result;
    }

    /// <summary>
    /// Built with this lane's own BaseUrl, the address its player was given, so that it can be
    /// compared with the player's local manifest.
    /// </summary>
    private string ServedManifest(string version) =>
        _server.Store.Version(version)?.ManifestFor(_server.BaseUrl) ?? throw new InvalidOperationException($"version {version} is not packed");

    /// <summary>
    /// Clears what an earlier round of the same name left, then copies the start data, so the
    /// installed version stays unchanged for later rounds.
    /// </summary>
    private static string Prepare(string round, string? startData)
    {
        Folders.TryDelete(round);
        var sandbox = Path.Combine(round, "sandbox");
        foreach (var dir in new[] { "data", "home", "tmp" }) Directory.CreateDirectory(Path.Combine(sandbox, dir));
        if (startData is not null) Folders.Copy(startData, Path.Combine(sandbox, "data"));
        return sandbox;
    }

    private Task<PlayerRun> RunPlayer(string sandbox, KillPlan? kill)
    {
        string[] args =
        [
            "--headless", "--fps", "0", "--answer", "confirm", "--exit-when-game-created",
            "--data-dir", Path.Combine(sandbox, "data"), "--hot-patch", _server.BaseUrl,
            "--timeout", RunLimitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--settings", _setup.SettingsFile, "--config", _setup.ConfigFile,
        ];
        // Home, temp and XDG folders all point into the sandbox, so stray writes there turn up in
        // RunAsync's snapshot comparison.
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = Path.Combine(sandbox, "home"),
            ["TMPDIR"] = Path.Combine(sandbox, "tmp"),
            ["XDG_DATA_HOME"] = Path.Combine(sandbox, "home", ".local", "share"),
            ["XDG_CONFIG_HOME"] = Path.Combine(sandbox, "home", ".config"),
            ["XDG_CACHE_HOME"] = Path.Combine(sandbox, "home", ".cache"),
            // The runtime's diagnostics socket would be a file in TMPDIR that a SIGKILL leaves behind.
            ["DOTNET_EnableDiagnostics"] = "0",
        };
        return PlayerRun.RunAsync(_setup.PlayerDir, sandbox, args, environment, kill, TimeSpan.FromSeconds(RunLimitSeconds + 30));
    }

    /// <summary>
    /// A final run must exit with 0 and create the game. An earlier run may exit with any code once
    /// its planned signal was sent, and without one must still exit with 0. Reaching the time limit
    /// is a problem for both.
    /// </summary>
    private static List<string> RunProblems(PlayerRun run, string label, bool final)
    {
        var problems = new List<string>();
        if (run.HitLimit) problems.Add($"{label}: the player did not end and was killed");
        if (run.Lines.Any(l => l.Contains("unhandled failure", StringComparison.Ordinal))) problems.Add($"{label}: an unhandled failure");
        if (final)
        {
            if (run.ExitCode != 0) problems.Add($"{label}: exit code {run.ExitCode}");
            if (!run.Wrote("game root object created")) problems.Add($"{label}: the game was never created");
        }
        else if (!run.Killed && run.ExitCode != 0)
        {
            problems.Add($"{label}: exit code {run.ExitCode} without a kill");
        }
        return problems;
    }

    /// <summary>
    /// Empties the server log through TakeServerLog, so a second call for the same round would
    /// write an empty or partial server.log.
    /// </summary>
    private void WriteLogs(string round, List<PlayerRun> runs, List<string> problems, string? plan = null)
    {
        Directory.CreateDirectory(round);
        for (var i = 0; i < runs.Count; i++)
            File.WriteAllLines(Path.Combine(round, $"run-{i + 1}.log"),
                [$"exit {runs[i].ExitCode}, {runs[i].Elapsed.TotalSeconds:F1} s" + (runs[i].Killed ? $", killed {runs[i].KillPhase}" : ""), .. runs[i].Lines]);
        File.WriteAllLines(Path.Combine(round, "server.log"), TakeServerLog());
        File.WriteAllLines(Path.Combine(round, "problems.txt"), [.. plan is null ? [] : new[] { plan }, .. problems]);
    }

    public async ValueTask DisposeAsync() => await _server.DisposeAsync();
}
