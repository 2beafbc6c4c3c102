namespace Bridge;

/// <summary>The hot-patch service's reply envelope.</summary>
public class HotPatchApiResult
{
    public State? state;
    public HotPatchResp? data;
}
