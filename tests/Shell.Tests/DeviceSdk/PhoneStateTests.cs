using OrvixNS;
using Shell.Tests.Support;
using Stormkins.DeviceSdk;

namespace Shell.Tests.DeviceSdk;

public class PhoneStateTests
{
    [Fact]
    public void The_account_and_unconsumed_purchases_outlive_the_run_in_one_file()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        string accountId, order;
        using (var first = new StandIn(shell: shell, dataFolder: folder))
        {
            var login = new Delivery<LoginSuccessResult>();
            first.Bridge.loginWithVisitor(login.Catch, _ => { });
            first.Until(() => login.Arrived);
            var paid = new Delivery<OrvixSDKPaymentInfo>();
            first.Bridge.startPayment(new OrvixSDKStartPaymentInfo("1003", "cp", "雷鸣", "c", "一服", "s", 1, null, null), paid.Catch, (_, _) => { });
            first.Until(() => paid.Arrived);
            (accountId, order) = (login.Value.accessToken!.accountID!, paid.Value.sdkOrderID!);
            var token = login.Value.accessToken.sessionToken!;
            var file = File.ReadAllText(first.Sdk.StateFilePath!);
            // Exactly one match means the token is stored in one place; the next assertion pins
            // which key holds it.
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(file, token));
            Assert.Contains("\"SessionToken\": \"" + token + "\"", file);
        }
        Assert.Equal([PhoneStateFileName], Directory.GetFiles(folder).Select(Path.GetFileName));

        // Static state is cleared between the runs, so the account and the order found below have
        // to come from the folder.
        NativeSdkStandIn.ResetState();
        using var second = new StandIn(shell: shell, dataFolder: folder);
        var unconsumed = new Delivery<List<OrvixSDKPurchasedItem>>();
        second.Bridge.fetchUnconsumedPurchasedItems(unconsumed.Catch, _ => { });
        second.Until(() => unconsumed.Arrived);

        Assert.Equal(accountId, second.Bridge.currentAccessToken()!.accountID);
        Assert.Equal(order, Assert.Single(unconsumed.Value).sdkOrderID);
    }

    private const string PhoneStateFileName = "orvix_device_sdk.json";

    [Fact]
    public void A_damaged_state_file_is_set_aside_and_a_fresh_phone_starts()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        Directory.CreateDirectory(folder);
        // The JSON breaks off inside an array, as a half-finished write would leave it.
        File.WriteAllText(Path.Combine(folder, PhoneStateFileName), "{\"Accounts\": [");

        using var s = new StandIn(shell: shell, dataFolder: folder);

        Assert.Null(s.Bridge.currentAccessToken());
        Assert.True(File.Exists(Path.Combine(folder, PhoneStateFileName + ".damaged")));
        Assert.Contains(shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Warning && l.Text.Contains("cannot be read"));
    }

    [Fact]
    public void The_same_seed_makes_the_same_phone()
    {
        // Each call builds and ends its own world, so equal results cannot come from a shared
        // instance.
        string Puid()
        {
            using var shell = new ShellWorld();
            using var s = new StandIn(shell: shell, dataFolder: "");
            return s.Bridge.getPuid()!;
        }

        Assert.Equal(Puid(), Puid());
    }
}
