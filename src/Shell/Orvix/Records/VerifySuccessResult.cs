namespace OrvixNS;

/// <summary>A result marker, made by the callback manager: the session token was verified.</summary>
public class VerifySuccessResult
{
}
