namespace Tessaly.Wire;

/// <summary>Command strings and trade codes.</summary>
public static class Protocol
{
    public const string JOIN = "join";
    public const string KATAGO = "katago";
    public const string TRADE = "trade";
    public const string LOG = "log";

    // Gold earned by watching an advert.
    public const string AG_AD = "AG_AD";

    // Paid with gold: move back, count, next-move query, full game, early game, variations.
    public const string CG_MB = "CG_MB";
    public const string CG_CT = "CG_CT";
    public const string CG_QY = "CG_QY";
    public const string CG_FG = "CG_FG";
    public const string CG_EG = "CG_EG";
    public const string CG_PV = "CG_PV";

    // Paid by watching an advert: move back, count, next-move query.
    public const string AD_MB = "AD_MB";
    public const string AD_CT = "AD_CT";
    public const string AD_QY = "AD_QY";
}
