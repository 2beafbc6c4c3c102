/*
 * Holds one ranking entry, with public fields set after construction, and prints itself as JSON.
 */
using Stormkins.Engine.Json;

namespace OrvixNS;

/// <summary>One entry of a ranking.</summary>
public class OrvixSDKRankingInfo
{
    public string? uid;
    public int rank;
    public int level;
    public string? nickname;
    public string? extraData;

    public override string ToString() => JsonRecord.ToJson(this);
}
