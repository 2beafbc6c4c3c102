namespace Stormkins.DeviceSdk;

/// <summary>Phone numbers and e-mail addresses as the SDK checks them and shows them (middle hidden).</summary>
internal static class ContactAddress
{
    public static bool IsPhone(string? s) => s is { Length: 11 } && s[0] == '1' && s.All(char.IsAsciiDigit);

    public static bool IsEmail(string? s) => s is { Length: >= 5 } && s.IndexOf('@') is > 0 and var at && s.IndexOf('.', at) > at + 1 && !s.EndsWith('.');

    /// <summary>A phone number or address with its middle hidden, as the SDK shows them.</summary>
    public static string Mask(string s)
    {
        if (IsPhone(s)) return s[..3] + "****" + s[7..];
        var at = s.IndexOf('@');
        return at > 1 ? s[0] + new string('*', Math.Min(4, at - 1)) + s[at..] : s;
    }
}
