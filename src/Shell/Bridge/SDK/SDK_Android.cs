namespace Bridge;

/// <summary>The Android adapter: the native SDK behind the bridge.</summary>
public class SDK_Android : SDK_Mobile
{
    protected override string Platform => "android";
    protected override string Tag => "SDK_Android";
}
