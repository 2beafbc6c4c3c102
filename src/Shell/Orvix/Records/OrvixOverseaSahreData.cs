namespace OrvixNS;

/// <summary>A picture share to Facebook, Instagram or Line.</summary>
public class OrvixOverseaSahreData
{
    public string? imgPath;

    public OrvixOverseaSahreData(string? imgPath)
    {
        this.imgPath = imgPath;
    }
}
