using OrvixNS;
using Shell.Tests.DeviceSdk;
using Shell.Tests.Support;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Storage;
using Stormkins.Engine.Ui;

namespace Shell.Tests.Orvix.DemoGame;

/// <summary>The shipped demo game scene in a test world, over the real bridge and the stand-in of the native SDK.</summary>
public sealed class DemoGameRig : IDisposable
{
    public const string Root = "DemoGame";

    /// <param name="savedRecord">Text stored under the record's key before the scene starts.</param>
    public DemoGameRig(string script = "{\"delaySeconds\":0}", string? savedRecord = null)
    {
        S = new StandIn(script);
        ShippedScreens.Install(S.Shell);
        if (savedRecord is not null) PlayerPreferences.Current.SetString(DemoPlayerData.keySaveData, savedRecord);
        Scene = Resources.LoadTemplate("Scenes/" + Root)!.Instantiate();
        Manager = ShippedScreens.Get<DemoGameManager>(Scene, "DemoGameManager");
        Toast = ShippedScreens.Get<BRToastTool>(Scene, "ToastCanvas/Safe/Toast");
        Manager.onPlayerCoinsChangedEvent!.AddListener(Coins.Add);
    }

    public StandIn S { get; }
    public SceneObject Scene { get; }
    public DemoGameManager Manager { get; }
    public BRToastTool Toast { get; }

    /// <summary>Every coin count the game manager raised, from the moment the rig listened.</summary>
    public List<int> Coins { get; } = new();

    public OrvixSDKAgent Agent => OrvixSDKAgent.instance!;

    public SceneObject Shop => Manager.productCatelog!;
    public SceneObject Grid => Shop.Find("Grid")!;

    public string ToastText => Toast.text!.Text;
    public bool ToastShown => Toast.Owner.ActiveInHierarchy;

    public string Saved => PlayerPreferences.Current.GetString(DemoPlayerData.keySaveData);

    /// <summary>The labels of the shop rows that are shown, in order.</summary>
    public List<string> Rows => Grid.Children.Where(r => r.ActiveInHierarchy).Select(r => r.GetComponentInChildren<UiText>()!.Text).ToList();

    /// <summary>Frames until the agent logged in (and so asked for the catalogue).</summary>
    public void LoggedIn() => S.Until(() => OrvixSDKAgent.instance?.loginResult is not null);

    public void Dispose() => S.Dispose();

    public static OrvixSDKPaymentItemDetails Item(string id, string name = "Coins") => new(id, name, 600, "CNY", "¥6.00", PaymentItemType.PaymentItemTypeConsumable);

    public static OrvixSDKPurchasedItem Purchased(string itemId, string order) =>
        new(itemId, order, 1, 0, null, OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateUnconsumed);
}
