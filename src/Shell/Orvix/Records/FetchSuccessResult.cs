namespace OrvixNS;

/// <summary>Marks that an authentication code was sent; the callback manager creates it when the native side reports it.</summary>
public class FetchSuccessResult
{
}
