namespace Bridge;

/// <summary>
/// One hot-patch environment: the game ID it serves and the service's base address. The secret is kept
/// with it but is not a JSON member, not in <see cref="ToString"/>, and is never sent.
/// </summary>
public class EnvInfo
{
    public string cgi;
    public string host;

    [NonSerialized]
    internal string secret;

    public EnvInfo(string cgi, string host, string secret)
    {
        this.cgi = cgi;
        this.host = host;
        this.secret = secret;
    }

    public override string ToString() => $"EnvInfo(cgi: {cgi}, host: {host})";
}
