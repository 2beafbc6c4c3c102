using System.Globalization;
using System.Text;

namespace OrvixNS;

/// <summary>The error of every failed native operation.</summary>
public class OrvixSDKError
{
    public string? errorDomain;
    public int domainCode;
    public string? domainMessage;
    public int clientCode;
    public string? clientMessage;
    public string? exception;

    public OrvixSDKError(string? errorDomain, int domainCode, string? domainMessage, int clientCode, string? clientMessage,
        string? exception)
    {
        this.errorDomain = errorDomain;
        this.domainCode = domainCode;
        this.domainMessage = domainMessage;
        this.clientCode = clientCode;
        this.clientMessage = clientMessage;
        this.exception = exception;
    }

    /// <summary>
    /// "{errorDomain=…,domainCode=…}" with the optional parts that are present; the client code is shown only
    /// together with its message. The mobile adapters hand this text to the initialisation failure delegate.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder("{errorDomain=").Append(errorDomain)
            .Append(",domainCode=").Append(domainCode.ToString(CultureInfo.InvariantCulture));
        if (domainMessage is not null) text.Append(", domainMessage=").Append(domainMessage);
        if (clientMessage is not null)
        {
            text.Append(", clientCode=").Append(clientCode.ToString(CultureInfo.InvariantCulture))
                .Append(", clientMessage=").Append(clientMessage);
        }
        if (exception is not null) text.Append(", exception=").Append(exception);
        return text.Append('}').ToString();
    }
}
