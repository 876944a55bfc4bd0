using System.Text.Json;
using Tessaly.Foundation.Options;

namespace Tessaly.Foundation.Localization;

/// <summary>
/// The texts of one language. Each scene begins with a new one, which chooses the language as it is constructed, so
/// that the widgets built after it find their texts.
/// </summary>
public sealed class LocalizationManager : Node
{
    private readonly Dictionary<string, string> localizedText = [];

    public LocalizationManager()
    {
        Instance = this;
        Language = ChooseLanguage();
        Load(FileOf(Language));
        Texts.Language = Language;
        Texts.Lookup = GetLocalizedValue;
    }

    public static LocalizationManager Instance { get; private set; } = null!;

    /// <summary>The language that the stored options ask for.</summary>
    public static SystemLanguage PreferredLanguage
    {
        get
        {
            SaveData.LoadOption();
            return SaveData.Lang == -1 ? Device.Language : (SystemLanguage)SaveData.Lang;
        }
    }

    public SystemLanguage Language { get; }

    /// <summary>The text of a key, or the empty text when there is none.</summary>
    public string GetLocalizedValue(string key) => localizedText.GetValueOrDefault(key, "");

    private static SystemLanguage ChooseLanguage()
    {
        var preferred = PreferredLanguage;
        int system = (int)Device.Language;
        if (SaveData.Lang == -1 || SaveData.PrevSystemLang == -1 || SaveData.PrevSystemLang == system)
            return preferred;

        // The system's language has changed since the player chose, which is the newer wish.
        SaveData.Lang = SaveData.PrevSystemLang = system;
        SaveData.SaveOption();
        return Device.Language;
    }

    private static string FileOf(SystemLanguage language) => language switch
    {
        SystemLanguage.Japanese => "LocalizedText_jp",
        SystemLanguage.Korean => "LocalizedText_kr",
        SystemLanguage.ChineseSimplified => "LocalizedText_chs",
        SystemLanguage.ChineseTraditional => "LocalizedText_cht",
        _ => "LocalizedText_en",
    } + ".txt";

    private void Load(string fileName)
    {
        MyDebug.Log("LoadLocalizedData file: " + fileName);
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", fileName);
        if (!File.Exists(path))
        {
            MyDebug.LogError("Cannot find file! named" + fileName);
            return;
        }

        var data = JsonSerializer.Deserialize(File.ReadAllBytes(path), LocalizationJsonContext.Default.LocalizationData);
        foreach (var item in data?.items ?? [])
        {
            if (!string.IsNullOrEmpty(item.key) && !localizedText.TryAdd(item.key, item.value ?? ""))
                break;
        }
        MyDebug.Log("Data loaded, dictionary contains: " + localizedText.Count + " entries");
    }
}
