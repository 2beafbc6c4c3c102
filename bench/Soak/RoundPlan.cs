using System.Globalization;
using Stormkins.Content.Serving.Faults;

namespace Stormkins.Bench.Soak;

/// <summary>
/// Everything random about one round, drawn from the soak's seed and the round's number alone, so a
/// failed round can be replayed by itself: the installed version it starts from (none, or the other one),
/// the version the server then serves, the faults of the first (and maybe a second) run and the kills
/// that end those runs. The last run of a round is always clean and must reach the game.
/// </summary>
internal sealed record RoundPlan(
    int SoakSeed, int Round, string? From, string To, string Scenario,
    IReadOnlyList<FaultRule> FirstFaults, KillPlan? FirstKill,
    IReadOnlyList<FaultRule> SecondFaults, KillPlan? SecondKill, bool SecondRun)
{
    public string Replay => $"{SoakSeed}:{Round}";

    /// <summary>The version the server serves to the last run, and so the one installed at the end.</summary>
    public string Final { get; init; } = To;

    public override string ToString()
    {
        static string Faults(IReadOnlyList<FaultRule> f) => f.Count == 0 ? "none" : string.Join("; ", f);
        var text = $"{From ?? "fresh"} -> {To}, {Scenario}; run 1 faults: {Faults(FirstFaults)}; kill: {FirstKill?.ToString() ?? "none"}";
        if (Final != To) text += $"; then the server goes back to {Final}";
        if (SecondRun) text += $"; run 2 faults: {Faults(SecondFaults)}; kill: {SecondKill?.ToString() ?? "none"}";
        return text;
    }

    public static RoundPlan Make(int soakSeed, int round, SampleContent content)
    {
        var random = new Random(Mix(soakSeed, round));
        var to = content.Versions[round % 2];
        var other = content.Versions[(round + 1) % 2];
        var from = random.NextDouble() < 0.15 ? null : other;
        var changed = content.Changed(from, to);
        if (changed.Count == 0) changed = content.Manifest(to).AllNormalAssets;
        var draw = new Draw(random, changed);

        if (from is not null && random.NextDouble() < 0.12)
        {
            // Rollback: the server goes back to the installed version while a download of the other is half kept.
            var package = draw.Package();
            var seconds = draw.Between(2, 4);
            var first = new List<FaultRule> { Rule(FaultKind.Trickle, package, 1, r => r.Rate = Math.Max(1024, (long)(package.AssetSize / seconds))) };
            var kill = new KillPlan("during a download", "not have file download cache.", draw.Between(0.3, seconds * 0.8), Signals.SigTerm, 20);
            return new RoundPlan(soakSeed, round, from, to, "rollback", first, kill, [], null, false) { Final = from };
        }

        if (random.NextDouble() < 0.4)
        {
            // Resumption: a slow download stopped part way, then the ranged request meets a fault or none.
            var package = draw.Package();
            var seconds = draw.Between(2, 4);
            var first = new List<FaultRule> { Rule(FaultKind.Trickle, package, 1, r => r.Rate = Math.Max(1024, (long)(package.AssetSize / seconds))) };
            if (random.NextDouble() < 0.3) first.Add(draw.Fault());
            var kill = new KillPlan("during a download", "not have file download cache.", draw.Between(0.3, seconds * 0.8),
                random.NextDouble() < 0.8 ? Signals.SigTerm : Signals.SigKill, 20);
            var second = random.NextDouble() < 0.75 ? new List<FaultRule> { draw.RangeFault(package) } : [];
            return new RoundPlan(soakSeed, round, from, to, "resume", first, kill, second,
                random.NextDouble() < 0.3 ? draw.Kill() : null, true);
        }

        var faults = Enumerable.Range(0, random.Next(1, 4)).Select(_ => draw.Fault()).ToList();
        var firstKill = random.NextDouble() < 0.9 ? draw.Kill(faults) : null;
        // The padding's ranged reads last long enough for a kill during them to land inside them.
        if (firstKill?.Trigger == Draw.RangedReadsTrigger && changed.Find(a => a.AssetName == "Padding") is { } padding)
            faults.Insert(0, Rule(FaultKind.Trickle, padding, null, r => r.Rate = Math.Max(1024, padding.AssetSize / 8)));
        // A run that nobody kills must be able to get past its faults by itself.
        if (firstKill is null) foreach (var f in faults) f.Times ??= random.Next(1, 4);
        var secondRun = random.NextDouble() < 0.35;
        var secondFaults = secondRun && random.NextDouble() < 0.3 ? new List<FaultRule> { draw.Fault() } : [];
        foreach (var f in secondFaults) f.Times ??= random.Next(1, 4);
        return new RoundPlan(soakSeed, round, from, to, "faults", faults, firstKill, secondFaults,
            secondRun ? draw.Kill(secondFaults) : null, secondRun);
    }

    /// <summary>A round's own seed; fixed arithmetic, so it is the same in every process.</summary>
    private static int Mix(int seed, int round)
    {
        var x = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)(uint)round * 0xBF58476D1CE4E5B9UL + 1;
        x ^= x >> 31;
        x *= 0x94D049BB133111EBUL;
        return (int)(x >> 33);
    }

    private static FaultRule Rule(FaultKind kind, AssetHotUpdateData? package, int? times, Action<FaultRule>? set = null)
    {
        var rule = new FaultRule { Kind = kind, Package = package?.FolderName, HotPatch = package is null && IsHotPatchKind(kind), Times = times };
        set?.Invoke(rule);
        return rule;
    }

    private static bool IsHotPatchKind(FaultKind kind) => kind is FaultKind.NotJson or FaultKind.ErrorCode or FaultKind.Delay;

    private sealed class Draw(Random random, List<AssetHotUpdateData> changed)
    {
        private static readonly (FaultKind Kind, double Weight)[] Kinds =
        [
            (FaultKind.Refuse, 1), (FaultKind.Status, 1), (FaultKind.Cut, 2), (FaultKind.Stall, 1), (FaultKind.Trickle, 1.5),
            (FaultKind.HeadLength, 1), (FaultKind.Damage, 1.5), (FaultKind.WrongPassword, 1), (FaultKind.IgnoreRange, 0.3),
            (FaultKind.RefuseRange, 0.3), (FaultKind.NotJson, 0.7), (FaultKind.ErrorCode, 0.7), (FaultKind.Delay, 0.25),
        ];

        public const string RangedReadsTrigger = "ranged reads, keeps";

        public double Between(double low, double high) => low + random.NextDouble() * (high - low);

        public AssetHotUpdateData Package() => changed[random.Next(changed.Count)];

        private int? Times() => random.NextDouble() < 0.15 ? null : random.Next(1, 4);

        public FaultRule Fault()
        {
            var pick = random.NextDouble() * Kinds.Sum(k => k.Weight);
            var kind = Kinds.First(k => (pick -= k.Weight) < 0).Kind;
            if (IsHotPatchKind(kind))
            {
                return Rule(kind, null, random.Next(1, 3), r =>
                {
                    if (kind == FaultKind.ErrorCode) r.Code = random.Next(1, 10000);
                    if (kind == FaultKind.Delay) r.Seconds = 16;
                });
            }
            if (kind is FaultKind.Refuse or FaultKind.Status && random.NextDouble() < 0.2)
                return Rule(kind, null, random.Next(1, 3), r => { r.HotPatch = true; if (kind == FaultKind.Status) r.Code = 502; });
            var package = random.NextDouble() < 0.2 ? null : Package();
            // Cut and stall within every package they hit; trickle so that even the largest ends in seconds.
            var size = package?.AssetSize ?? changed.Min(a => a.AssetSize);
            var largest = package?.AssetSize ?? changed.Max(a => a.AssetSize);
            return Rule(kind, package, Times(), r =>
            {
                if (package is null) r.Package = "*";
                switch (kind)
                {
                    case FaultKind.Status: r.Code = random.NextDouble() < 0.5 ? 404 : 500; r.Method = random.NextDouble() < 0.3 ? "HEAD" : null; break;
                    case FaultKind.Cut: r.Bytes = random.NextInt64(Math.Max(1, size)); break;
                    case FaultKind.Stall: r.Bytes = random.NextInt64(Math.Max(1, size)); r.Seconds = Math.Round(Between(1, 6), 1); break;
                    case FaultKind.Trickle: r.Rate = Math.Max(1024, (long)(largest / Between(1, 3))); break;
                    case FaultKind.HeadLength: r.Bytes = random.Next(1, 1000) * (random.NextDouble() < 0.5 ? -1 : 1); break;
                    case FaultKind.Damage: r.Seed = random.Next(); r.Flips = random.Next(1, 33); break;
                    case FaultKind.WrongPassword: r.Password = "zz" + random.Next(0, 1000000).ToString("D6", CultureInfo.InvariantCulture); break;
                }
            });
        }

        /// <summary>A fault for the ranged request that resumes <paramref name="package"/>.</summary>
        public FaultRule RangeFault(AssetHotUpdateData package)
        {
            var kinds = new[] { FaultKind.IgnoreRange, FaultKind.RefuseRange, FaultKind.Cut, FaultKind.Damage, FaultKind.HeadLength, FaultKind.Status, FaultKind.Stall };
            var kind = kinds[random.Next(kinds.Length)];
            return Rule(kind, package, random.Next(1, 3), r =>
            {
                switch (kind)
                {
                    case FaultKind.Cut: r.Bytes = random.NextInt64(Math.Max(1, package.AssetSize / 2)); break;
                    case FaultKind.Damage: r.Seed = random.Next(); r.Flips = random.Next(1, 9); break;
                    case FaultKind.HeadLength: r.Bytes = random.Next(1, 100); break;
                    case FaultKind.Stall: r.Seconds = 5; break;
                }
            });
        }

        public KillPlan Kill(IReadOnlyList<FaultRule>? faults = null)
        {
            var signal = random.NextDouble() < 0.5 ? Signals.SigKill : Signals.SigTerm;
            // A delayed hot-patch reply only shows its time-out to a run that lives past it.
            var cap = faults?.Any(f => f.Kind == FaultKind.Delay) == true ? Between(25, 35) : Between(4, 15);
            return random.Next(8) switch
            {
                0 => new KillPlan("at a random moment", null, Between(0.2, 4), signal, cap),
                1 => new KillPlan("while the hot patch is asked", "NuvelGettingHotPatch ready to get the hot patch", Between(0, 0.3), signal, cap),
                2 => new KillPlan("during a download", "not have file download cache.", Between(0, 0.3), signal, cap),
                3 => new KillPlan("during unpacking", "success, try create thread to unzip files.", Between(0, 0.02), signal, cap),
                4 => new KillPlan("after an unpacking", "unzip * finished.", 0, signal, cap),
                5 => new KillPlan("during the verification", "md5 code check pass!", 0, signal, cap),
                6 => new KillPlan("during ranged reads", RangedReadsTrigger, Between(0, 1), signal, cap),
                _ => new KillPlan("between the manifest and the pack list", "all asset download over, write config to local.", 0, signal, cap),
            };
        }
    }
}
