using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Stormkins.Content.Serving.Faults;

/// <summary>
/// One fault the dev server injects: what it does (<see cref="Kind"/>), which requests it hits (the
/// hot-patch service, or one package or every package, optionally one method and one content version)
/// and how many times (<see cref="Times"/>; unlimited when absent). Written in the rules file's
/// "faults" section or on the command line as "package=Textures,kind=cut,bytes=100000,times=2".
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class FaultRule
{
    public FaultKind Kind { get; set; }

    /// <summary>Hits the hot-patch service ("/getBunble") instead of package files.</summary>
    public bool HotPatch { get; set; }

    /// <summary>The package file's name without ".zip" (its FolderName); absent or "*" for every package.</summary>
    public string? Package { get; set; }

    /// <summary>Only packages of this content version; absent for any.</summary>
    public string? Version { get; set; }

    /// <summary>Only this method ("GET", "HEAD", "POST"); absent for any.</summary>
    public string? Method { get; set; }

    /// <summary>How many requests the fault hits before it lifts itself; absent for no limit.</summary>
    public int? Times { get; set; }

    public long? Bytes { get; set; }
    public double? Seconds { get; set; }
    public long? Rate { get; set; }
    public int? Seed { get; set; }
    public int? Flips { get; set; }
    public int? Code { get; set; }
    public string? Message { get; set; }
    public string? Password { get; set; }

    [JsonIgnore] public int StatusCode => Code ?? 500;
    [JsonIgnore] public int ServiceCode => Code ?? 2001;
    [JsonIgnore] public double DelaySeconds => Seconds ?? 20;
    [JsonIgnore] public long HeadLengthDelta => Bytes ?? 1;
    [JsonIgnore] public string OtherPassword => Password ?? "zz000000";

    /// <summary>Kinds that change a package body and so are only served by the fault layer itself.</summary>
    [JsonIgnore] public bool ShapesBody => Kind is FaultKind.Cut or FaultKind.Stall or FaultKind.Trickle or FaultKind.IgnoreRange or FaultKind.Damage or FaultKind.WrongPassword;

    /// <summary>Whether this rule would hit the request, leaving aside how many times it has left.</summary>
    public bool AppliesTo(FaultRequest request)
    {
        if (HotPatch != request.HotPatch) return false;
        if (Method is not null && !string.Equals(Method, request.Method, StringComparison.OrdinalIgnoreCase)) return false;
        if (!request.HotPatch)
        {
            if (Package is not null && Package != "*" && Package != request.Package && Package + ".zip" != request.Package) return false;
            if (Version is not null && Version != request.Version) return false;
        }
        return Kind switch
        {
            FaultKind.HeadLength => request.IsHead,
            FaultKind.IgnoreRange or FaultKind.RefuseRange => request.IsGet && request.HasRange,
            // A HEAD answered for these reports the size of what the GET will send, but does not use a turn.
            FaultKind.Cut or FaultKind.Stall or FaultKind.Trickle or FaultKind.Damage or FaultKind.WrongPassword => request.IsGet,
            _ => true,
        };
    }

    /// <summary>Why the rule cannot work, or null when it can.</summary>
    public string? Problem()
    {
        var hotPatchKinds = Kind is FaultKind.NotJson or FaultKind.ErrorCode;
        var packageKinds = Kind is FaultKind.Cut or FaultKind.Stall or FaultKind.Trickle or FaultKind.IgnoreRange or FaultKind.RefuseRange
            or FaultKind.HeadLength or FaultKind.Damage or FaultKind.WrongPassword;
        if (hotPatchKinds && !HotPatch) return $"{Name(Kind)} is a fault of the hot-patch service (add hot-patch)";
        if (packageKinds && HotPatch) return $"{Name(Kind)} is a fault of package files, not of the hot-patch service";
        if (HotPatch && Package is not null) return "a fault hits either the hot-patch service or a package, not both";
        if (Times is < 1) return "times must be at least 1";
        if (Bytes is < 0 && Kind != FaultKind.HeadLength) return "bytes cannot be negative";
        if (Kind == FaultKind.HeadLength && HeadLengthDelta == 0) return "a head-length fault needs a non-zero bytes difference";
        if (Seconds is { } s && (!double.IsFinite(s) || s < 0 || s > 3600)) return "seconds must lie between 0 and 3600";
        if (Kind == FaultKind.Stall && Seconds is null) return "a stall needs seconds";
        if (Kind == FaultKind.Trickle && Rate is not > 0) return "a trickle needs a rate in bytes per second above 0";
        if (Flips is < 1) return "flips must be at least 1";
        if (Kind == FaultKind.Status && StatusCode is < 400 or > 599) return "a status fault needs an error status (400 to 599)";
        if (Kind == FaultKind.ErrorCode && ServiceCode == 0) return "an error-code fault needs a code other than 0";
        if (Kind == FaultKind.WrongPassword && OtherPassword.Length == 0) return "the other password cannot be empty";
        return null;
    }

    /// <summary>
    /// Reads the command-line form: comma-separated key=value pairs with the rules file's keys in
    /// kebab case ("hot-patch" alone means true). Throws <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static FaultRule Parse(string text)
    {
        var json = new JsonObject();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            var key = CamelCase(eq < 0 ? part : part[..eq].Trim());
            var value = eq < 0 ? "true" : part[(eq + 1)..].Trim();
            json[key] = key is "kind" or "package" or "version" or "method" or "message" or "password" ? JsonValue.Create(value) : Scalar(value);
        }
        return FromJson(json.ToJsonString());
    }

    /// <summary>Reads one rule from its JSON form and checks it.</summary>
    public static FaultRule FromJson(string json)
    {
        FaultRule? rule;
        try { rule = JsonSerializer.Deserialize<FaultRule>(json, ServeRules.JsonOptions); }
        catch (JsonException ex) when (ex.Path == "$.kind")
        {
            throw new FormatException($"unknown fault kind {JsonNode.Parse(json)?["kind"]?.ToJsonString()}; the kinds are {KindNames}", ex);
        }
        catch (JsonException ex) { throw new FormatException($"not a fault: {ex.Message}", ex); }
        if (rule is null) throw new FormatException("not a fault: null");
        return rule.Problem() is { } problem ? throw new FormatException($"fault {rule}: {problem}") : rule;
    }

    public override string ToString()
    {
        var parts = new List<string> { "kind=" + Name(Kind) };
        if (HotPatch) parts.Add("hot-patch");
        if (Package is not null) parts.Add("package=" + Package);
        void Add(string key, object? value)
        {
            if (value is not null) parts.Add(key + "=" + Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        Add("version", Version);
        Add("method", Method);
        Add("times", Times);
        Add("bytes", Bytes);
        Add("seconds", Seconds);
        Add("rate", Rate);
        Add("seed", Seed);
        Add("flips", Flips);
        Add("code", Code);
        if (Password is not null) parts.Add("password=(set)");
        return string.Join(",", parts);
    }

    /// <summary>Every kind's name, comma-separated, for help texts and errors.</summary>
    public static string KindNames => string.Join(", ", Enum.GetValues<FaultKind>().Select(Name));

    /// <summary>The kind's name as the rules file and the command line write it.</summary>
    public static string Name(FaultKind kind) => JsonNamingPolicy.KebabCaseLower.ConvertName(kind.ToString());

    private static string CamelCase(string kebab)
    {
        var words = kebab.Split('-', StringSplitOptions.RemoveEmptyEntries);
        return string.Concat(words.Select((w, i) => i == 0 ? w.ToLowerInvariant() : char.ToUpperInvariant(w[0]) + w[1..].ToLowerInvariant()));
    }

    private static JsonNode? Scalar(string value)
    {
        if (value is "true" or "false") return JsonValue.Create(value == "true");
        if (long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return JsonValue.Create(n);
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return JsonValue.Create(d);
        return JsonValue.Create(value);
    }
}
