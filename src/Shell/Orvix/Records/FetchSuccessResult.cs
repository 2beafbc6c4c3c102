namespace OrvixNS;

/// <summary>A result marker, made by the callback manager: an authentication code was sent.</summary>
public class FetchSuccessResult
{
}
