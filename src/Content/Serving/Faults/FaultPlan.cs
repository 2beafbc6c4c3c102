namespace Stormkins.Content.Serving.Faults;

/// <summary>
/// The faults a running dev server has armed, each with the turns it has left, and a count of what was
/// injected. Faults come from the command line, the rules file (re-armed whenever the file changes)
/// and the control endpoint; lifting them lets the next run of a client recover. Thread-safe: requests
/// are served on many threads at once.
/// </summary>
public sealed class FaultPlan
{
    /// <summary>Where an armed fault came from; a rules-file reload replaces only the file's own.</summary>
    public enum Source { CommandLine, RulesFile, Control }

    private sealed class Slot(FaultRule rule, Source source)
    {
        public FaultRule Rule { get; } = rule;
        public Source From { get; } = source;
        public int? Left { get; set; } = rule.Times;
    }

    private readonly object _gate = new();
    private readonly List<Slot> _armed = new();
    private readonly Dictionary<FaultKind, int> _injected = new();

    public FaultPlan(IEnumerable<FaultRule>? commandLine = null)
    {
        if (commandLine is not null) Arm(commandLine, Source.CommandLine);
    }

    /// <summary>Replaces the faults of <paramref name="source"/>; control-endpoint arming replaces every fault.</summary>
    public void Arm(IEnumerable<FaultRule> rules, Source source = Source.Control)
    {
        var list = rules.ToList();
        foreach (var r in list)
            if (r.Problem() is { } problem) throw new FormatException($"fault {r}: {problem}");
        lock (_gate)
        {
            _armed.RemoveAll(a => source == Source.Control || a.From == source);
            _armed.AddRange(list.Select(r => new Slot(r, source)));
        }
    }

    /// <summary>Lifts every fault, whatever armed it.</summary>
    public void Lift()
    {
        lock (_gate) _armed.Clear();
    }

    /// <summary>The first armed fault that hits <paramref name="request"/>, using one of its turns; null when none does.</summary>
    public FaultRule? Take(FaultRequest request)
    {
        lock (_gate)
        {
            var hit = _armed.FirstOrDefault(a => a.Left is not 0 && a.Rule.AppliesTo(request));
            if (hit is null) return null;
            if (hit.Left is { } left) hit.Left = left - 1;
            _injected[hit.Rule.Kind] = _injected.GetValueOrDefault(hit.Rule.Kind) + 1;
            return hit.Rule;
        }
    }

    /// <summary>The first armed fault that would hit <paramref name="request"/>, without using a turn.</summary>
    public FaultRule? Peek(FaultRequest request)
    {
        lock (_gate) return _armed.FirstOrDefault(a => a.Left is not 0 && a.Rule.AppliesTo(request))?.Rule;
    }

    /// <summary>The armed faults with their turns left (null: no limit).</summary>
    public IReadOnlyList<(FaultRule Rule, int? Left)> Armed
    {
        get { lock (_gate) return _armed.Select(a => (a.Rule, a.Left)).ToList(); }
    }

    /// <summary>How many requests each kind has hit since the server started.</summary>
    public IReadOnlyDictionary<FaultKind, int> Injected
    {
        get { lock (_gate) return new Dictionary<FaultKind, int>(_injected); }
    }
}
