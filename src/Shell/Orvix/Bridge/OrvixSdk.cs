using Stormkins.Engine.Hosting;

namespace OrvixNS;

/// <summary>The single bridge object of the run.</summary>
public class OrvixSdk : OrvixAndroid
{
    private static OrvixSdk? _instance;

    static OrvixSdk() => ClassWideState.Register(typeof(OrvixSdk), () => _instance = null);

    protected OrvixSdk() { }

    /// <summary>The bridge object; the first call runs the bridge's start-up, which creates the callback object.</summary>
    public static OrvixSdk getInstance() => _instance ??= new OrvixSdk();
}
