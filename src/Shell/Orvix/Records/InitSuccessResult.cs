namespace OrvixNS;

/// <summary>Marks that the SDK finished initialising; the callback manager creates it when the native side reports it.</summary>
public class InitSuccessResult
{
}
