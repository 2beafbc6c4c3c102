/*
 * Holds the result of an address lookup as plain strings that may each be null. The constructor
 * takes them all in a row, so arguments passed in the wrong order still compile.
 */
namespace OrvixNS;

/// <summary>Where the player's address is, as the SDK looked it up.</summary>
public class OrvixIPv4Info
{
    public string? ip;
    public string? country;
    public string? countryCode;
    public string? countryChinese;
    public string? region;
    public string? city;
    public string? isp;

    public OrvixIPv4Info(string? ip, string? country, string? countryCode, string? countryChinese, string? region, string? city,
        string? isp)
    {
        this.ip = ip;
        this.country = country;
        this.countryCode = countryCode;
        this.countryChinese = countryChinese;
        this.region = region;
        this.city = city;
        this.isp = isp;
    }
}
