namespace OrvixNS;

/// <summary>How much the player may still pay this month under the real-name rules.</summary>
public class OrvixSDKRealnamePaidAmountInfo
{
    public long queryAmount;
    public long rechargeAmount;
    public OrvixSDKRealnamePaymentStatus status;
}
