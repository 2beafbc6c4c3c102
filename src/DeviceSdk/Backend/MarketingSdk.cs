namespace Stormkins.DeviceSdk.Backend;

/// <summary>The Java value of the marketing SDK's single instance.</summary>
internal sealed class MarketingSdk
{
    public override string ToString() => "marketing SDK";
}
