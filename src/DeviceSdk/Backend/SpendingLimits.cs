namespace Stormkins.DeviceSdk.Backend;

/// <summary>
/// Minors' payment limits by age, in fen: under 8 nothing; from 8 to 15 50 yuan a payment and 200 a month;
/// 16 and 17 100 and 400; none from 18 (an account without a real name counts as an adult).
/// </summary>
internal static class SpendingLimits
{
    /// <summary>The status numbers of the SDK's paid-amount record.</summary>
    public const int Normal = 0, UnderEight = 1, MonthExceeded = 2, OnceExceeded = 3;

    public static int Status(int age, long paidThisMonth, long amount)
    {
        var (once, month) = age < 8 ? (0L, 0L) : age < 16 ? (5000L, 20000L) : age < 18 ? (10000L, 40000L) : (long.MaxValue, long.MaxValue);
        return age < 8 ? UnderEight : amount > once ? OnceExceeded : paidThisMonth + amount > month ? MonthExceeded : Normal;
    }

    /// <summary>The error a payment refused by the status reports.</summary>
    public static string Refusal(int status) => status switch
    {
        UnderEight => "根据防沉迷规定，未满8周岁的用户不能充值",
        OnceExceeded => "根据防沉迷规定，单次充值金额超过限额",
        _ => "根据防沉迷规定，本月充值金额已达上限",
    };
}
