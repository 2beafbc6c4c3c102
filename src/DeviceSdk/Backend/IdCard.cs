using System.Globalization;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>The 18-character resident ID number: its check character and the birthday it carries.</summary>
internal static class IdCard
{
    private static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    private const string CheckCharacters = "10X98765432";

    /// <summary>The birthday ("yyyy-MM-dd") of a valid number; null when the number is not one.</summary>
    public static string? Birthday(string? number)
    {
        if (number is null || number.Length != 18) return null;
        var sum = 0;
        for (var i = 0; i < 17; i++)
        {
            if (!char.IsAsciiDigit(number[i])) return null;
            sum += (number[i] - '0') * Weights[i];
        }
        if (char.ToUpperInvariant(number[17]) != CheckCharacters[sum % 11]) return null;
        return DateTime.TryParseExact(number.AsSpan(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            : null;
    }

    /// <summary>Whole years from the birthday to the day.</summary>
    public static int Age(string birthday, DateTime today)
    {
        var born = DateTime.ParseExact(birthday, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        var age = today.Year - born.Year;
        return today < born.AddYears(age) ? age - 1 : age;
    }

    /// <summary>A valid number for a birthday, made from the seed's random numbers (for the form's sample entry).</summary>
    public static string Make(Random random, DateTime birthday)
    {
        var body = "110105" + birthday.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + random.Next(100, 1000).ToString(CultureInfo.InvariantCulture);
        var sum = 0;
        for (var i = 0; i < 17; i++) sum += (body[i] - '0') * Weights[i];
        return body + CheckCharacters[sum % 11];
    }
}
