namespace Stormkins.DeviceSdk;

/// <summary>How a Java method the script names fails instead of doing its work.</summary>
public enum FailureKind
{
    /// <summary>The method's failure message arrives, carrying an error record.</summary>
    Error,

    /// <summary>The call itself throws a Java exception.</summary>
    Exception,

    /// <summary>The call returns and no answer ever comes.</summary>
    Silent,

    /// <summary>A method that returns text returns only the first half of it, as a truncated answer
    /// (JSON that does not parse); any other method throws a Java exception.</summary>
    Garbled,
}
