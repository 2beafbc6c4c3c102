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
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(file, token));
            Assert.Contains("\"SessionToken\": \"" + token + "\"", file);
        }
        Assert.Equal([PhoneStateFileName], Directory.GetFiles(folder).Select(Path.GetFileName));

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
        File.WriteAllText(Path.Combine(folder, PhoneStateFileName), "{\"Accounts\": [");

        using var s = new StandIn(shell: shell, dataFolder: folder);

        Assert.Null(s.Bridge.currentAccessToken());
        Assert.True(File.Exists(Path.Combine(folder, PhoneStateFileName + ".damaged")));
        Assert.Contains(shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Warning && l.Text.Contains("cannot be read"));
    }

    [Fact]
    public void A_damaged_file_replaces_an_older_set_aside_copy_and_the_next_start_reads_the_fresh_phone()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        Directory.CreateDirectory(folder);
        var (file, aside) = (Path.Combine(folder, PhoneStateFileName), Path.Combine(folder, PhoneStateFileName + ".damaged"));
        File.WriteAllText(aside, "damaged long ago");
        File.WriteAllText(file, "{\"Accounts\": [");

        using (new StandIn(shell: shell, dataFolder: folder)) { }
        NativeSdkStandIn.ResetState();
        using var again = new StandIn(shell: shell, dataFolder: folder);

        Assert.Equal("{\"Accounts\": [", File.ReadAllText(aside));
        Assert.Single(shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Warning && l.Text.Contains("cannot be read"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_still_starts_a_fresh_phone()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        // A folder, not empty, where the set-aside copy would go: the move cannot replace it.
        Directory.CreateDirectory(Path.Combine(folder, PhoneStateFileName + ".damaged", "inside"));
        File.WriteAllText(Path.Combine(folder, PhoneStateFileName), "{\"Accounts\": [");

        using var s = new StandIn(shell: shell, dataFolder: folder);

        Assert.Null(s.Bridge.currentAccessToken());
        var warning = Assert.Single(shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Warning).Text;
        Assert.Contains("cannot be read", warning);
        Assert.EndsWith("the old file could not be set aside as " + Path.Combine(folder, PhoneStateFileName + ".damaged") + " (IOException)", warning);
    }

    [Fact]
    public void A_phone_without_a_state_file_starts_fresh_without_a_warning()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");

        using var s = new StandIn(shell: shell, dataFolder: folder);

        Assert.DoesNotContain(shell.Log.Lines, l => l.Level >= Stormkins.Engine.Logging.LogLevel.Warning);
        Assert.Equal([PhoneStateFileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_never_rewrites_it_in_place()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        using var s = new StandIn(shell: shell, dataFolder: folder);
        var before = File.ReadAllText(s.Sdk.StateFilePath!);
        // A reader holding the old file keeps reading the old file: a replaced file is a new one.
        using var reader = new FileStream(s.Sdk.StateFilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithVisitor(login.Catch, _ => { });
        s.Until(() => login.Arrived);

        Assert.Equal(before, new StreamReader(reader).ReadToEnd());
        Assert.Contains(login.Value.accessToken!.accountID!, File.ReadAllText(s.Sdk.StateFilePath!));
        Assert.Equal([PhoneStateFileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_state_file_that_cannot_be_saved_is_logged_and_the_phone_goes_on_in_memory()
    {
        using var shell = new ShellWorld();
        var blocker = Path.Combine(shell.PersistentDir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");

        using var s = new StandIn(shell: shell, dataFolder: Path.Combine(blocker, "device"));
        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithVisitor(login.Catch, _ => { });
        s.Until(() => login.Arrived);

        Assert.Equal(login.Value.accessToken!.accountID, s.Bridge.currentAccessToken()!.accountID);
        Assert.Contains(shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Error && l.Text.StartsWith("device SDK: the phone state cannot be saved to ", StringComparison.Ordinal));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void The_same_seed_makes_the_same_phone()
    {
        string Puid()
        {
            using var shell = new ShellWorld();
            using var s = new StandIn(shell: shell, dataFolder: "");
            return s.Bridge.getPuid()!;
        }

        Assert.Equal(Puid(), Puid());
    }
}
