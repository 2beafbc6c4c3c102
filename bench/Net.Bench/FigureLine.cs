namespace Stormkins.Bench.Net;

/// <summary>A printed figure and whether it meets its target.</summary>
public sealed record FigureLine(string Text, bool Met);
