namespace OrvixNS;

/// <summary>Marks that the session token was verified; the callback manager creates it when the native side reports it.</summary>
public class VerifySuccessResult
{
}
