using static Shell.Tests.Orvix.DemoGame.DemoGameRig;

namespace Shell.Tests.Orvix.DemoGame;

/// <summary>The shop panel filled from the template row "Item" under "Grid".</summary>
public class DemoShopTests
{
    private static DemoGameRig CachedCatalogue(params OrvixNS.OrvixSDKPaymentItemDetails[] items)
    {
        var rig = new DemoGameRig();
        rig.LoggedIn();
        rig.S.Until(() => rig.Agent.productCatelogCache is not null);
        rig.Agent.productCatelogCache = items.ToList();
        return rig;
    }

    [Fact]
    public void A_catalogue_of_one_item_fills_only_the_template_row_at_once_and_closes_the_loading_toast()
    {
        using var rig = CachedCatalogue(Item("1001", "60 星晶"));

        rig.Manager.showShop();

        Assert.Equal(["60 星晶\n¥6.00"], rig.Rows);
        Assert.Empty(rig.Manager.showingShopItems);
        Assert.False(rig.ToastShown);
        Assert.Equal("Close", rig.Manager.btnShop!.GetComponentInChildren<Stormkins.Engine.Ui.UiText>()!.Text);
    }

    [Fact]
    public void A_repeated_item_ID_stops_the_fill_and_closing_destroys_only_the_copies()
    {
        using var rig = CachedCatalogue(Item("1001", "A"), Item("1002", "B"), Item("1002", "B again"), Item("1003", "C"));

        rig.Manager.showShop();
        Assert.Equal(["A\n¥6.00", "B\n¥6.00"], rig.Rows);
        Assert.Equal(["1002"], rig.Manager.showingShopItems.Keys);

        rig.Manager.showShop();
        rig.S.Shell.Step();
        Assert.False(rig.Shop.ActiveSelf);
        Assert.Empty(rig.Manager.showingShopItems);
        Assert.Equal(["Item"], rig.Grid.Children.Where(c => !c.IsDestroyed).Select(c => c.Name));
        Assert.Equal("Shop", rig.Manager.btnShop!.GetComponentInChildren<Stormkins.Engine.Ui.UiText>()!.Text);

        rig.Manager.showShop();
        Assert.Equal(["A\n¥6.00", "B\n¥6.00"], rig.Rows);
    }

    [Fact]
    public void Opening_before_the_catalogue_shows_loading_then_fills_a_row_for_every_item_the_game_can_ship()
    {
        using var rig = new DemoGameRig();

        rig.Manager.showShop();
        Assert.Equal("Loading...", rig.ToastText);
        rig.S.Until(() => rig.Rows.Count == 3);
        rig.S.Settle();

        Assert.False(rig.ToastShown);
        Assert.Equal("60 星晶\n¥6.00", rig.Rows[0]);
        // The SDK also sells "1004" and a subscription, which the game would take payment for and never grant.
        Assert.Equal(["1002", "1003"], rig.Manager.showingShopItems.Keys.Order());
        Assert.True(rig.Agent.productCatelogCache!.Count > 3);
        Assert.Contains("showShop", rig.S.Shell.Log.Texts);
    }

    [Fact]
    public void A_catalogue_that_fails_says_so_and_logs_the_error()
    {
        using var rig = new DemoGameRig("""{"delaySeconds":0,"fail":{"fetchPaymentItemDetails":"error"}}""");

        rig.Manager.showShop();
        rig.S.Until(() => rig.ToastText == "Loading failed, please try again");

        Assert.Contains(rig.S.Shell.Log.Texts, l => l.StartsWith("BRLog{ lv=error, msg=fetchProductFailed, error={errorDomain=", StringComparison.Ordinal));
        Assert.True(rig.Shop.ActiveSelf);
    }
}
