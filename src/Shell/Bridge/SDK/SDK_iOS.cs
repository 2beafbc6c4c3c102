namespace Bridge;

/// <summary>The iOS adapter: the native SDK behind the bridge.</summary>
public class SDK_iOS : SDK_Mobile
{
    protected override string Platform => "ios";
    protected override string Tag => "SDK_iOS";
}
