using OrvixNS;

namespace Shell.Tests.Orvix;

/// <summary>
/// One row of the bridge's operation table: how the test calls it, the Java class tag (P, A, U, L, N; none
/// for operations without a call), the Java method, its parameters in a short code (S text, I int, J long,
/// Z boolean, F float, M map, R array of permission purposes), the values the Java side receives, what the
/// Java method returns and what the operation returns then, and the slots it writes first.
/// </summary>
public sealed record OperationRow(
    string Name,
    Func<OrvixBase, object?> Invoke,
    char? Class = null,
    string? Java = null,
    string Params = "",
    object?[]? Received = null,
    char Result = 'V',
    object? Returns = null,
    object? Expected = null,
    string[]? Slots = null,
    string? Through = null)
{
    public object?[] ReceivedValues => Received ?? [];
    public string[] SlotNames => Slots ?? [];

    public override string ToString() => Name;
}
