namespace Tests.Shared;

/// <summary>The second half of a held reply: the test decides when (or whether) it is sent.</summary>
public sealed class HeldBody
{
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _firstPartSent;

    public bool FirstPartSent => _firstPartSent;

    public void Release() => _release.TrySetResult();

    internal void MarkFirstPartSent() => _firstPartSent = true;

    internal Task WaitAsync(CancellationToken token) => _release.Task.WaitAsync(token);
}
