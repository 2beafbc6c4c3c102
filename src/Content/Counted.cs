namespace Stormkins.Content;

/// <summary>A count with its noun in the right number, for the tool's lines: "1 file", "2 files".</summary>
internal static class Counted
{
    public static string Of(long count, string noun) => count == 1 ? $"1 {noun}" : $"{count} {noun}s";
}
