using System.Buffers;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Stormkins.Content.Serving.Http;

/// <summary>A request's line and headers as they arrived, or the status that refuses a head that does not read.</summary>
internal sealed class RequestHead
{
    public string Method { get; private init; } = "";
    public string Protocol { get; private init; } = "";
    public string RawTarget { get; private init; } = "";
    public PathString Path { get; private init; }
    public QueryString Query { get; private init; }
    public IHeaderDictionary Headers { get; } = new HeaderDictionary();

    /// <summary>Set when the head cannot be answered: the status to refuse it with before closing the connection.</summary>
    public int? Refusal { get; private init; }

    public static RequestHead Refused(int status) => new() { Refusal = status };

    /// <summary>Reads a head (without its blank line); header names and values are Latin-1, as they travel.</summary>
    public static RequestHead Parse(ReadOnlySequence<byte> bytes)
    {
        var text = Encoding.Latin1.GetString(bytes);
        var lines = text.Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal) || parts[2].Length != 8)
            return Refused(StatusCodes.Status400BadRequest);
        var target = parts[1];
        var pathAndQuery = target;
        if (target.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            var slash = target.IndexOf('/', "http://".Length);
            pathAndQuery = slash < 0 ? "/" : target[slash..];
        }
        if (!pathAndQuery.StartsWith('/')) return Refused(StatusCodes.Status400BadRequest);
        var question = pathAndQuery.IndexOf('?');
        var head = new RequestHead
        {
            Method = parts[0],
            Protocol = parts[2],
            RawTarget = target,
            Path = PathString.FromUriComponent(question < 0 ? pathAndQuery : pathAndQuery[..question]),
            Query = question < 0 ? QueryString.Empty : QueryString.FromUriComponent(pathAndQuery[question..]),
        };
        foreach (var line in lines.AsSpan(1))
        {
            var colon = line.IndexOf(':');
            // No name, a space in it, or a folded line: nothing a client of this server sends.
            if (colon <= 0 || line[..colon].Contains(' ') || line[0] is ' ' or '\t') return Refused(StatusCodes.Status400BadRequest);
            var name = line[..colon];
            var value = line[(colon + 1)..].Trim(' ', '\t');
            head.Headers[name] = head.Headers.TryGetValue(name, out var had) ? StringValues.Concat(had, value) : new StringValues(value);
        }
        return head;
    }

    /// <summary>Whether the connection ends after this request: the client asks so, or speaks HTTP/1.0.</summary>
    public bool WantsClose => Protocol == "HTTP/1.0" || Headers.Connection.ToString().Contains("close", StringComparison.OrdinalIgnoreCase);
}
