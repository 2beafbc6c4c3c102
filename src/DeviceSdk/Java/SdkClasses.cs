namespace Stormkins.DeviceSdk.Java;

/// <summary>The stand-in's Java classes, one method table per role.</summary>
internal sealed class SdkClasses
{
    public SdkClasses(NativeSdkStandIn sdk, DeviceSdkOptions o)
    {
        Plugin = new MethodTable(sdk, o.PluginClass);
        Ad = new MethodTable(sdk, o.AdClass);
        AccountUi = new MethodTable(sdk, o.AccountUiClass);
        LifeCycle = new MethodTable(sdk, o.LifeCycleClass);
        Push = new MethodTable(sdk, o.PushClass);
        Purpose = new MethodTable(sdk, o.PermissionPurposeClass);
        Marketing = new MethodTable(sdk, o.MarketingClass);
    }

    public MethodTable Plugin { get; }
    public MethodTable Ad { get; }
    public MethodTable AccountUi { get; }
    public MethodTable LifeCycle { get; }
    public MethodTable Push { get; }
    public MethodTable Purpose { get; }
    public MethodTable Marketing { get; }

    public IEnumerable<MethodTable> All => [Plugin, Ad, AccountUi, LifeCycle, Push, Purpose, Marketing];
}
