namespace Bridge;

/// <summary>The analytics wrapper, created on first use; the boot initialises it once after the SDK login.</summary>
public sealed class TallixSDK
{
    private static TallixSDK? _instance;

    public static TallixSDK Instance => _instance ??= new TallixSDK();

    public bool ISEverCallInit { get; private set; }

    /// <summary>Ties the analytics identity to the SDK's; no guard of its own (the caller checks <see cref="ISEverCallInit"/>).</summary>
    public void Init() => ISEverCallInit = true;

    internal static void ResetState() => _instance = null;
}
