using System.Globalization;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;

namespace Tessaly.Foundation;

public static partial class Helper
{
    public static string GetCurrentDate(string format) => Time.Now.ToString(format, CultureInfo.InvariantCulture);

    public static void MoveToMarket() => OpenUrl("market://details?id=com.orvelle.goclient");

    /// <summary>
    /// Hands a link to the system. When nothing can open it, it is shown, so that its button does not seem dead.
    /// </summary>
    public static async void OpenUrl(string url)
    {
        if (await Device.OpenUrlAsync(url))
            return;
        // The empty lines that a mail leaves for writing would push its end out of the notice.
        string[] lines = Uri.UnescapeDataString(url).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Notice.Show(null, Words.Format("link_not_opened", string.Join('\n', lines)));
    }
}
