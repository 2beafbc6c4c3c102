using Stormkins.Engine.Json;

namespace OrvixNS;

/// <summary>A page of the ranking and the player's own entry.</summary>
public class OrvixSDKRanking
{
    public OrvixSDKRankingInfo? userInfo;
    public List<OrvixSDKRankingInfo>? rankList;

    public override string ToString() => JsonRecord.ToJson(this);
}
