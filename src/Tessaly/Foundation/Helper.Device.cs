using System.Globalization;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;

namespace Tessaly.Foundation;

public static partial class Helper
{
    public static string GetCurrentDate(string format) => Time.Now.ToString(format, CultureInfo.InvariantCulture);

    public static void MoveToMarket() => OpenUrl("market://details?id=com.orvelle.goclient");

    /// <summary>Hands a link to the system. When nothing can open it, it is shown, so that its button does not seem dead.</summary>
    public static async void OpenUrl(string url)
    {
        if (!await Device.OpenUrlAsync(url))
            Notice.Show(null, Words.Format("link_not_opened", Uri.UnescapeDataString(url).TrimEnd()));
    }
}
