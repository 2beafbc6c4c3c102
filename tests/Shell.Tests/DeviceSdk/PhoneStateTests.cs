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
        // The block ends the first run before the folder is listed and opened again. The two IDs
        // are copied out because the deliveries holding them go out of scope with it.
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
            // The token may stand in the file one time, so storing it both with the account and as
            // the current session would fail here. The next check also fixes the property name and
            // the space after the colon.
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(file, token));
            Assert.Contains("\"SessionToken\": \"" + token + "\"", file);
        }
        // The full listing, not just a check that the file exists, shows that saving leaves no
        // temporary or second file behind.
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

    /// <summary>
    /// A compact state with one account. The null-entries test splices into it by searching for
    /// "Accounts":[ without a space, so laying this JSON out differently would turn that Replace
    /// into a no-op.
    /// </summary>
    public const string Saved = """{"DeviceId":"dev-1","Serial":3,"CurrentAccountId":"10000001","Accounts":[{"AccountId":"10000001","NickName":"n","Linked":[]}]}""";

    /// <summary>Phone states that cannot be read whole: each is kept beside, with a warning, and a fresh phone pays.</summary>
    [Theory]
    [InlineData("{\"Accounts\": [")]
    [InlineData("null")]
    [InlineData("{\"Purchases\": null}")]
    [InlineData("{\"Accounts\": null}")]
    [InlineData("{\"Accounts\": [{\"AccountId\": null}]}")]
    [InlineData("/dev/zero")]
    public void A_state_file_that_cannot_be_read_is_kept_beside_and_a_fresh_phone_starts_and_pays(string content)
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, PhoneStateFileName);
        // A leading slash marks the content as a path to link to. Reading /dev/zero never reaches
        // an end, so the loader must give up on it by itself instead of reading the file whole.
        if (content.StartsWith('/')) File.CreateSymbolicLink(path, content);
        else File.WriteAllText(path, content);

        using var s = new StandIn(shell: shell, dataFolder: folder);
        // No token means nothing was taken over from the unreadable file. Pay therefore logs a
        // visitor in first, which shows that the fresh phone works from login to payment.
        Assert.Null(s.Bridge.currentAccessToken());
        var order = Pay(s, "1001");

        Assert.NotNull(order.Value.sdkOrderID);
        var aside = Assert.Single(Directory.GetFiles(folder, PhoneStateFileName + ".corrupt-*"));
        // The warning has to name the kept copy, so that whoever reads the log can find it.
        Assert.Contains(shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Warning
            && l.Text.Contains("cannot be read") && l.Text.Contains(Path.GetFileName(aside)));
        // The linked case is left out because reading a link to /dev/zero back would not end.
        if (!content.StartsWith('/')) Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Null_entries_in_the_lists_are_dropped_with_a_copy_kept_and_the_rest_is_read()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        Directory.CreateDirectory(folder);
        // Turns "Accounts":[{…}] into "Purchases":[null],"Accounts":[null,{…}]. Both lists stay
        // valid JSON with one null entry each, and the account with ID 10000001 still follows its
        // null.
        var content = Saved.Replace("\"Accounts\":[", "\"Purchases\":[null],\"Accounts\":[null,", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(folder, PhoneStateFileName), content);

        using var s = new StandIn(shell: shell, dataFolder: folder);

        Assert.Equal("10000001", Assert.Single(s.Sdk.State.Accounts).AccountId);
        Assert.Empty(s.Sdk.State.Purchases);
        // The copy holds the text from before the nulls were dropped, so the entries removed from
        // the state can still be looked up.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, PhoneStateFileName + ".corrupt-*"))));
        Assert.Contains(shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Warning && l.Text.Contains("null entr"));
    }

    /// <summary>
    /// Logs a visitor in if nobody is, then pays for the item and waits for either outcome. The
    /// returned delivery has caught nothing when the payment failed, so callers show success by
    /// reading its value.
    /// </summary>
    private static Delivery<OrvixSDKPaymentInfo> Pay(StandIn s, string item)
    {
        if (s.Bridge.currentAccessToken() is null)
        {
            var login = new Delivery<LoginSuccessResult>();
            s.Bridge.loginWithVisitor(login.Catch, _ => { });
            s.Until(() => login.Arrived);
        }
        var paid = new Delivery<OrvixSDKPaymentInfo>();
        var failed = new Delivery<OrvixSDKError>();
        s.Bridge.startPayment(new OrvixSDKStartPaymentInfo(item, "cp", "雷鸣", "c", "一服", "s", 1, null, null), paid.Catch, (_, e) => failed.Catch(e));
        s.Until(() => paid.Arrived || failed.Arrived);
        return paid;
    }

    [Fact]
    public void Order_IDs_stay_unique_when_the_phone_state_is_lost_between_runs()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        var orders = new List<string>();
        // Four runs of two payments give eight orders: on a new phone, after the file was deleted,
        // after it was emptied, and after it was replaced by an object without any fields. Order
        // IDs counted only from a number kept in the file would start over and repeat.
        foreach (var reset in new Action[] { () => { }, () => File.Delete(Path.Combine(folder, PhoneStateFileName)),
                     () => File.WriteAllText(Path.Combine(folder, PhoneStateFileName), ""), () => File.WriteAllText(Path.Combine(folder, PhoneStateFileName), "{}") })
        {
            reset();
            NativeSdkStandIn.ResetState();
            using var s = new StandIn(shell: shell, dataFolder: folder);
            // Both payments buy the same item, so the item ID cannot be what keeps the orders
            // apart.
            orders.Add(Pay(s, "1002").Value.sdkOrderID!);
            orders.Add(Pay(s, "1002").Value.sdkOrderID!);
        }
        Assert.Equal(orders.Count, orders.Distinct().Count());
    }

    /// <summary>
    /// A disk that can be filled during a test. It throws before forwarding, so a refused write
    /// leaves the existing file as it was.
    /// </summary>
    private sealed class FullDisk : ForwardingStoreFiles
    {
        public bool Full;

        public override void Write(string path, byte[] data, bool flushToDisk)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(path, data, flushToDisk);
        }
    }

    [Fact]
    public void A_payment_whose_record_cannot_be_written_fails_and_nothing_is_left_paid()
    {
        using var shell = new ShellWorld();
        var disk = new FullDisk();
        using var s = new StandIn(shell: shell, options: o => o.StateFiles = disk);
        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithVisitor(login.Catch, _ => { });
        s.Until(() => login.Arrived);

        // Filled after the login has arrived, so the write that fails belongs to the payment and
        // not to the login before it.
        disk.Full = true;
        var paid = new Delivery<OrvixSDKPaymentInfo>();
        var failed = new Delivery<OrvixSDKError>();
        s.Bridge.startPayment(new OrvixSDKStartPaymentInfo("1002", "cp", "雷鸣", "c", "一服", "s", 1, null, null), paid.Catch, (_, e) => failed.Catch(e));
        // Waiting for either outcome lets a payment that wrongly succeeds fail at the assertion
        // below instead of holding up the wait.
        s.Until(() => failed.Arrived || paid.Arrived);

        Assert.False(paid.Arrived);
        // The purchase must be gone from memory too. If it stayed, a later save could record an
        // order whose payment was reported as failed.
        Assert.Empty(s.Sdk.State.Purchases);
        Assert.DoesNotContain("PaymentSheet", s.Sdk.OpenScreens);
        Assert.Contains(shell.Log.Errors, e => e.Contains("No space left on device"));
    }

    /// <summary>
    /// Notes which thread makes each write and then forwards it. The list is locked because writes
    /// may come from a thread other than the test's.
    /// </summary>
    private sealed class WritingThreads : ForwardingStoreFiles
    {
        public readonly List<int> Threads = new();

        public override void Write(string path, byte[] data, bool flushToDisk)
        {
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            base.Write(path, data, flushToDisk);
        }
    }

    [Fact]
    public void A_large_state_is_written_off_the_main_thread_and_never_over_a_later_save()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        var files = new WritingThreads();
        // Each of the two million characters takes three bytes in UTF-8, or six if escaped, so the
        // file has at least 6 MB. A small state would not show that large ones are written in the
        // background.
        var big = new string('云', 2_000_000);
        using (var s = new StandIn(shell: shell, dataFolder: folder, options: o => o.StateFiles = files))
        {
            s.Sdk.State.CloudSaves["u1"] = new Stormkins.DeviceSdk.Backend.CloudSave(1, big);
            lock (files.Threads) files.Threads.Clear();
            s.Sdk.Save();
            // The writer has to be done before the list is read; otherwise the list could still be
            // empty and the thread check would pass without proving anything.
            s.Sdk.WaitUntilSaved();
            Assert.DoesNotContain(Environment.CurrentManagedThreadId, files.Threads);
            Assert.Single(files.Threads);

            // A later save, made while the writer may still hold an older one, is the one that stays.
            s.Sdk.State.CloudSaves["u1"] = new Stormkins.DeviceSdk.Backend.CloudSave(2, big);
            // There is no wait between this save and the durable one, so two versions of the state
            // are on their way together. Only the second holds the new device ID; if the older
            // write landed last, the reload below would find the old ID.
            s.Sdk.Save();
            s.Sdk.State.DeviceId = "dev-later";
            s.Sdk.Save(Stormkins.Engine.Storage.WriteDurability.Durable);
        }

        NativeSdkStandIn.ResetState();
        using var again = new StandIn(shell: shell, dataFolder: folder);
        // The device ID tells the last save from the one before it, the version tells it from the
        // first, and the length shows that the large text came back uncut.
        Assert.Equal(("dev-later", 2L, big.Length), (again.Sdk.State.DeviceId, again.Sdk.State.CloudSaves["u1"].Version, again.Sdk.State.CloudSaves["u1"].Data.Length));
    }

    [Fact]
    public void A_login_during_the_run_reports_the_accounts_unconsumed_items()
    {
        using var s = new StandIn();
        var updates = new Delivery<List<OrvixSDKPurchasedItem>>();
        s.Bridge.setUnconsumedItemUpdatedListener(updates.Catch);
        var order = Pay(s, "1004").Value.sdkOrderID;
        // The update caused by the payment has to be in before the logout; arriving later, it
        // could be taken for the one the login causes.
        s.Until(() => updates.Values.Any(u => u.Count == 1));
        var logout = new Delivery<string>();
        s.Bridge.logout(logout.Catch, _ => { });
        s.Until(() => logout.Arrived);
        // Counted after the logout has answered, as the base for the updates that the next login
        // brings.
        var before = updates.Count;

        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithVisitor(login.Catch, _ => { });
        s.Until(() => login.Arrived && updates.Count > before);

        Assert.Equal(order, Assert.Single(updates.Value).sdkOrderID);
        s.Settle();
        // Settling gives a surplus update time to arrive, so the login must report the items
        // exactly once.
        Assert.Equal(before + 1, updates.Count);
    }

    [Fact]
    public void A_damaged_file_is_kept_beside_an_older_kept_copy_and_the_next_start_reads_the_fresh_phone()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, PhoneStateFileName);
        File.WriteAllText(file, "damaged long ago");
        // Starting and disposing is enough: the load sets the damaged file aside and a fresh one
        // takes its place, which the next line damages again.
        using (new StandIn(shell: shell, dataFolder: folder)) { }
        File.WriteAllText(file, "{\"Accounts\": [");

        NativeSdkStandIn.ResetState();
        using (new StandIn(shell: shell, dataFolder: folder)) { }
        NativeSdkStandIn.ResetState();
        // The third start reads the good file written by the second. That is why two warnings, not
        // three, are expected below.
        using var again = new StandIn(shell: shell, dataFolder: folder);

        // Sorting by name must give the older copy first, so the suffixes have to differ and to
        // sort in the order in which they were made.
        var kept = Directory.GetFiles(folder, PhoneStateFileName + ".corrupt-*").Order(StringComparer.Ordinal).Select(File.ReadAllText);
        Assert.Equal(["damaged long ago", "{\"Accounts\": ["], kept);
        Assert.Equal(2, shell.Log.Lines.Count(l => l.Level == Stormkins.Engine.Logging.LogLevel.Warning && l.Text.Contains("cannot be read")));
    }

    /// <summary>
    /// Refuses moves but lets writes through, so setting the damaged file aside fails while the
    /// fresh state can still be saved.
    /// </summary>
    private sealed class NoRoomForTheCopy : ForwardingStoreFiles
    {
        public override void Move(string source, string destination) => throw new IOException("no room for the copy");
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_still_starts_a_fresh_phone()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PhoneStateFileName), "{\"Accounts\": [");

        using var s = new StandIn(shell: shell, dataFolder: folder, options: o => o.StateFiles = new NoRoomForTheCopy());

        Assert.Null(s.Bridge.currentAccessToken());
        // One warning has to carry both facts, the unreadable file and the copy that failed.
        // Logging them separately would break this check.
        var warning = Assert.Single(shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Warning).Text;
        Assert.Contains("cannot be read", warning);
        Assert.EndsWith("nor kept aside (no room for the copy); started with a fresh phone", warning);
    }

    [Fact]
    public void A_phone_without_a_state_file_starts_fresh_without_a_warning()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");

        using var s = new StandIn(shell: shell, dataFolder: folder);

        // A missing file is an ordinary first start and must not be reported like a damaged one.
        Assert.DoesNotContain(shell.Log.Lines, l => l.Level >= Stormkins.Engine.Logging.LogLevel.Warning);
        // The state file is there right after the start, before any login or payment has changed
        // the phone.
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

        // Nothing was read through this handle before the login was saved. Had the save rewritten
        // the file in place, the handle would now show the new text; the path, checked next, must
        // already lead to the new file.
        Assert.Equal(before, new StreamReader(reader).ReadToEnd());
        Assert.Contains(login.Value.accessToken!.accountID!, File.ReadAllText(s.Sdk.StateFilePath!));
        Assert.Equal([PhoneStateFileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_state_file_that_cannot_be_saved_is_logged_and_the_phone_goes_on_in_memory()
    {
        using var shell = new ShellWorld();
        // A folder cannot be created below an ordinary file, so saving fails here without any
        // change to permissions or a substitute disk.
        var blocker = Path.Combine(shell.PersistentDir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");

        using var s = new StandIn(shell: shell, dataFolder: Path.Combine(blocker, "device"));
        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithVisitor(login.Catch, _ => { });
        s.Until(() => login.Arrived);

        // A login goes on in memory when it cannot be saved, unlike a payment, which fails when
        // its record cannot be written.
        Assert.Equal(login.Value.accessToken!.accountID, s.Bridge.currentAccessToken()!.accountID);
        Assert.Contains(shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Error && l.Text.StartsWith("device SDK: the phone state cannot be saved to ", StringComparison.Ordinal));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void The_same_seed_makes_the_same_phone()
    {
        // Builds and disposes a whole shell and phone per call, so the two compared values come
        // from separate phones. An ID drawn from the clock or from unseeded randomness would
        // differ.
        string Puid()
        {
            using var shell = new ShellWorld();
            using var s = new StandIn(shell: shell, dataFolder: "");
            return s.Bridge.getPuid()!;
        }

        Assert.Equal(Puid(), Puid());
    }
}
