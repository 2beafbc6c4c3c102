namespace Tests.Shared;

/// <summary>One request as the test server saw it; <see cref="Range"/> is empty when none was sent.</summary>
public sealed record RecordedRequest(string Method, string Path, string Range);
