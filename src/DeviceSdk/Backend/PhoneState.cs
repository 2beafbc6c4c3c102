using System.Text.Json.Serialization;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>What the phone keeps between runs: the device's identity, accounts and the session, purchases, cloud saves.</summary>
public sealed class PhoneState
{
    public string DeviceId { get; set; } = "";

    /// <summary>Counts every made-up number, so values stay unique across runs with the same seed.</summary>
    public long Serial { get; set; }

    /// <summary>The last order number (<see cref="NativeSdkStandIn.NextOrderNumber"/>); 0 on a new phone.</summary>
    public long OrderSerial { get; set; }

    public string? CurrentAccountId { get; set; }
    public List<Account> Accounts { get; set; } = new();
    public List<Purchase> Purchases { get; set; } = new();
    public List<Subscription> Subscriptions { get; set; } = new();
    public Dictionary<string, CloudSave> CloudSaves { get; set; } = new();

    /// <summary>Redeem codes used, as "account:code".</summary>
    public List<string> Redeemed { get; set; } = new();

    public List<string> AcceptedBonuses { get; set; } = new();
    public List<string> CompletedSurveys { get; set; } = new();
    public bool NotificationsEnabled { get; set; } = true;

    /// <summary>The player agreed on the guide page once; a phone's SDK does not ask again.</summary>
    public bool GuideAgreed { get; set; }

    /// <summary>Invitation codes the phone's accounts created; only these are accepted.</summary>
    public List<string> InviteCodes { get; set; } = new();

    /// <summary>Drops null entries of the lists (which the reader lets through); says what it dropped.</summary>
    internal List<string> Mend()
    {
        var mended = new List<string>();
        void Drop<T>(string name, List<T> list)
        {
            var n = list.RemoveAll(e => e is null);
            if (n > 0) mended.Add($"{n} null entr{(n == 1 ? "y" : "ies")} in {name}");
        }
        Drop(nameof(Accounts), Accounts);
        foreach (var a in Accounts) Drop(nameof(Account.Linked), a.Linked);
        Drop(nameof(Purchases), Purchases);
        Drop(nameof(Subscriptions), Subscriptions);
        Drop(nameof(Redeemed), Redeemed);
        Drop(nameof(AcceptedBonuses), AcceptedBonuses);
        Drop(nameof(CompletedSurveys), CompletedSurveys);
        Drop(nameof(InviteCodes), InviteCodes);
        foreach (var key in CloudSaves.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList())
        {
            CloudSaves.Remove(key);
            mended.Add($"no cloud save under {key}");
        }
        return mended;
    }

    /// <summary>The logged-in account (not kept in the file: the account list holds it once).</summary>
    [JsonIgnore]
    public Account? Current => CurrentAccountId is null ? null : Accounts.Find(a => a.AccountId == CurrentAccountId);
}
