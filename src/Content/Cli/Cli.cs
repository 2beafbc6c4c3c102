using System.Security.Cryptography;
using System.Text.Json;

namespace Stormkins.Content.Cli;

internal static class Cli
{
    /// <summary>Runs a command's work; an expected failure is one line on standard error and exit code 1.</summary>
    public static int Run(Action work)
    {
        try
        {
            work();
            return 0;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or InvalidDataException or UnauthorizedAccessException
                                       or CryptographicException or JsonException)
        {
            Console.Error.WriteLine("error: " + ex.Message);
            return 1;
        }
    }

    public static int Run<T>(Func<T> work) => Run(() => { work(); });
}
