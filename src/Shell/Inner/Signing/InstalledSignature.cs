/// <summary>The sequence number and key generation of the signed manifest installed last: nothing lower is accepted.</summary>
public sealed record InstalledSignature(long Sequence, int Generation);
