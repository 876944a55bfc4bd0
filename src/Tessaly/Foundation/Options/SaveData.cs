using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tessaly.Foundation.Options;

/// <summary>
/// The player's options, stored as one group of texts in the preferences. Call <see cref="LoadOption"/>, read or change
/// the fields, and call <see cref="SaveOption"/> after a change.
/// </summary>
public static partial class SaveData
{
    public const float SaveDataVersion = 0.1f;
    private const string Group = "SDG_Option";
    private const string NoDate = "(non)";

    public static string SaveDate = NoDate;

    private static Preferences Store => Device.Preferences;

    /// <summary>Reads the options. At a value that does not parse it stops, and the rest keep theirs.</summary>
    public static void LoadOption()
    {
        try
        {
            if (CheckSaveDataHeader(Group))
                VisitOptions(new Transfer(Saving: false));
        }
        catch (Exception error) when (error is FormatException or OverflowException)
        {
            MyDebug.LogWarning("SaveData.LoadOption : Failed (" + error.Message + ")");
        }
    }

    /// <returns>The empty text, or why the options could not be written.</returns>
    public static string SaveOption()
    {
        try
        {
            SaveDataHeader(Group);
            VisitOptions(new Transfer(Saving: true));
            Store.Save();
            return "";
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            MyDebug.LogWarning("SaveData.SaveOption : Failed (" + error.Message + ")");
            return error.Message;
        }
    }

    public static void SaveDataHeader(string dataGroupName)
    {
        Store.SetFloat("SaveDataVersion", SaveDataVersion);
        SaveDate = Time.Now.ToString("G", CultureInfo.CurrentCulture);
        Store.SetString("SaveDataDate", SaveDate);
        Store.SetString(dataGroupName, "on");
    }

    public static bool CheckSaveDataHeader(string dataGroupName)
    {
        string? fault = !Store.HasKey("SaveDataVersion") ? "No Save Data"
            : Store.GetFloat("SaveDataVersion") != SaveDataVersion ? "Version Error"
            : !Store.HasKey(dataGroupName) ? "No Group Data"
            : null;
        if (fault is null)
            SaveDate = Store.GetString("SaveDataDate");
        else
            MyDebug.Log("SaveData.CheckData : " + fault);
        return fault is null;
    }

    /// <summary>Deletes every preference, not only the options.</summary>
    public static void DeleteAndInit(bool init)
    {
        Store.DeleteAll();
        if (!init)
            return;
        MyDebug.Log("SaveData.DeleteAndInit : Init");
        SaveDate = NoDate;
    }

    /// <summary>Carries one option to or from the key that is named like its field.</summary>
    private readonly record struct Transfer(bool Saving)
    {
        public void Option<T>(
            [NotNullIfNotNull(nameof(field))] ref T? field,
            T missing,
            [CallerArgumentExpression(nameof(field))] string key = "")
            where T : IParsable<T>
        {
            if (Saving)
                Store.SetString(key, Convert.ToString(field, CultureInfo.InvariantCulture));
            else
                field = Store.HasKey(key) ? T.Parse(Store.GetString(key), CultureInfo.InvariantCulture) : missing;
        }
    }
}
