namespace Stormkins.DeviceSdk.Backend;

/// <summary>One account of the SDK's account service, as the phone remembers it.</summary>
public sealed class Account
{
    public string AccountId { get; set; } = "";
    public string NickName { get; set; } = "";

    /// <summary>The account kind it was made with (the SDK's account type numbers: 1 device, 6 mobile, 7 e-mail, 8 visitor, ...).</summary>
    public int Kind { get; set; }

    public List<LinkedId> Linked { get; set; } = new();
    public string? Phone { get; set; }
    public string? Email { get; set; }

    /// <summary>Salted SHA-256 of the e-mail password; the password itself is never kept.</summary>
    public string? PasswordHash { get; set; }

    /// <summary>The login session; kept here as a phone's SDK keeps it in its private storage, and nowhere else.</summary>
    public string? SessionToken { get; set; }

    public long LastLoginMs { get; set; }

    /// <summary>When the session token was issued (it expires after the script's session length).</summary>
    public long SessionIssuedMs { get; set; }

    /// <summary>Real-name status (0 none, 2 verified, 3 failed) and the birthday from the ID card ("yyyy-MM-dd").</summary>
    public int RealNameStatus { get; set; }
    public string? Birthday { get; set; }

    /// <summary>The invitation code another player's code was bound with, if any.</summary>
    public string? InvitedBy { get; set; }
}

/// <summary>A third-party identity linked to an account.</summary>
public sealed record LinkedId(int AccountType, string Id);
