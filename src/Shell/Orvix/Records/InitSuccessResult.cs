namespace OrvixNS;

/// <summary>A result marker, made by the callback manager: the SDK finished initialising.</summary>
public class InitSuccessResult
{
}
