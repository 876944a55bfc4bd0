namespace Tessaly.Wire;

/// <summary>The versions below which an upgrade is recommended or required.</summary>
public sealed class AppVersion
{
    public string androidRecommendedVersion = "";
    public string androidRequiredVersion = "";
    public string iosRecommendedVersion = "";
    public string iosRequiredVersion = "";
}
