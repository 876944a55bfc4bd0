namespace Tessaly.Foundation.Options;

// The options themselves. The initial values hold until a group has been saved for the first time.
public static partial class SaveData
{
    public const string NA = "NA";

    public static int GameType = 1;
    public static int PlayerStone = 1;

    /// <summary>The index of the last new game's handicap and komi choice.</summary>
    public static int FightWayVal = 4;

    public static string ShowPlayerWinRate = "ON";
    public static string ShowInfoWindow = "ON";

    /// <summary>The chosen <see cref="SystemLanguage"/>; -1 follows the system.</summary>
    public static int Lang = -1;

    /// <summary>The system's language when <see cref="Lang"/> was chosen.</summary>
    public static int PrevSystemLang = -1;

    /// <summary>The stored-games filter: 0 early games, 1 full games, 2 all.</summary>
    public static int RecordGameType = 2;

    public static string LoginId = NA;
    public static int GameLevel = 1;
    public static int GameSubLevel = 1;

    /// <summary>A stone is placed on release, without the drop button.</summary>
    public static bool TouchDropEnable;

    /// <summary>The advert rate window: its start second, "-", and the adverts counted in it.</summary>
    public static string? LimitAdControl;

    public static int CurrentRewardSource;
    public static bool AutoGoldEnable;
    public static int ReviewAutoPlaySec = 2;
    public static string LineCnt = "19";
    public static string GameTime = "-1:-1:-1";
    public static bool TsumegoNextProblemAutoLoad = true;

    // "OK" once the notes of that version have been shown.
    public static string? VER_1_0_13, VER_1_0_14, VER_1_0_15, VER_1_1_0, VER_1_1_2, VER_1_1_4;
    public static string? VER_1_1_5, VER_AND_1_1_6, VER_IOS_1_1_9, VER_AND_1_1_7, VER_IOS_1_1_10, VER_AND_1_1_8;
    public static string? VER_IOS_1_1_11, VER_AND_1_1_9, VER_IOS_1_1_12, VER_AND_1_1_10, VER_IOS_1_1_13, VER_1_1_14;
    public static string? VER_1_1_15, VER_1_1_16, VER_1_1_24, VER_2_0_0, VER_2_0_4;

    /// <summary>Every option in stored order, with the value it takes when a saved group lacks its key.</summary>
    private static void VisitOptions(Transfer visit)
    {
        visit.Option(ref GameType, 1);
        visit.Option(ref PlayerStone, 1);
        visit.Option(ref FightWayVal, 4);
        visit.Option(ref ShowPlayerWinRate, "ON");
        visit.Option(ref ShowInfoWindow, "ON");
        visit.Option(ref Lang, -1);
        visit.Option(ref PrevSystemLang, -1);
        visit.Option(ref RecordGameType, 1);
        visit.Option(ref LoginId, NA);
        visit.Option(ref GameLevel, 1);
        visit.Option(ref GameSubLevel, 1);
        visit.Option(ref TouchDropEnable, false);
        visit.Option(ref LimitAdControl, "");
        visit.Option(ref CurrentRewardSource, -1);
        visit.Option(ref AutoGoldEnable, false);
        visit.Option(ref ReviewAutoPlaySec, 2);
        visit.Option(ref LineCnt, "19");
        visit.Option(ref GameTime, "-1:-1:-1");
        visit.Option(ref TsumegoNextProblemAutoLoad, true);
        visit.Option(ref VER_1_0_13, "");
        visit.Option(ref VER_1_0_14, "");
        visit.Option(ref VER_1_0_15, "");
        visit.Option(ref VER_1_1_0, "");
        visit.Option(ref VER_1_1_2, "");
        visit.Option(ref VER_1_1_4, "");
        visit.Option(ref VER_1_1_5, "");
        visit.Option(ref VER_AND_1_1_6, "");
        visit.Option(ref VER_IOS_1_1_9, "");
        visit.Option(ref VER_AND_1_1_7, "");
        visit.Option(ref VER_IOS_1_1_10, "");
        visit.Option(ref VER_AND_1_1_8, "");
        visit.Option(ref VER_IOS_1_1_11, "");
        visit.Option(ref VER_AND_1_1_9, "");
        visit.Option(ref VER_IOS_1_1_12, "");
        visit.Option(ref VER_AND_1_1_10, "");
        visit.Option(ref VER_IOS_1_1_13, "");
        visit.Option(ref VER_1_1_14, "");
        visit.Option(ref VER_1_1_15, "");
        visit.Option(ref VER_1_1_16, "");
        visit.Option(ref VER_1_1_24, "");
        visit.Option(ref VER_2_0_0, "");
        visit.Option(ref VER_2_0_4, "");
    }
}
