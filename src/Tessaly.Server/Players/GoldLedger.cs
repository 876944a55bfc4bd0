using Tessaly.Server.Storage;
using Tessaly.Wire;

namespace Tessaly.Server.Players;

/// <summary>Spends and earns gold. Each change is checked, made and recorded in one transaction.</summary>
/// <param name="engineCanPlay">Whether the engine can answer; what needs it is not sold while it cannot.</param>
internal sealed class GoldLedger(Database database, ServerConfig config, TimeProvider clock, Func<Task<bool>> engineCanPlay)
{
    private static readonly string[] SpendCodes =
        [Protocol.CG_MB, Protocol.CG_CT, Protocol.CG_QY, Protocol.CG_FG, Protocol.CG_EG, Protocol.CG_PV];

    // A count, the best moves and a game: each is the engine's answer. A move back and the variations of best moves
    // already found are not.
    private static readonly string[] EngineCodes = [Protocol.CG_CT, Protocol.CG_QY, Protocol.CG_FG, Protocol.CG_EG];

    /// <summary>The key of the game's text for a server without an engine, as an engine's refusal is worded.</summary>
    public const string NoEngine = "engine_refused_none";

    private static readonly string[] AdvertCodes = [Protocol.AG_AD, Protocol.AD_MB, Protocol.AD_CT, Protocol.AD_QY];

    // What a record may take to arrive, and the second to which its time is stored.
    private const int SlackSeconds = 5;

    // Enough to hold a long run to about the game's pace; the day's count bounds the rest.
    private const int WindowsLookedBack = 10;

    /// <summary>
    /// Takes the price from the balance. A refusal carries the balance too. A price of nothing only asks whether it
    /// would be sold, as the game does before an advert pays for it.
    /// </summary>
    public async Task<ConsumeGoldResponse> SpendAsync(string player, ConsumeGoldRequest request)
    {
        var needsEngine = EngineCodes.Contains(request.tradeCmd);
        var engineCannotPlay = needsEngine && !await engineCanPlay();
        return await database.RunAsync(sql => Spend(sql, player, request, engineCannotPlay));
    }

    private ConsumeGoldResponse Spend(Sql sql, string player, ConsumeGoldRequest request, bool engineCannotPlay)
    {
        var user = PlayerStore.Read(sql, player, clock.GetLocalNow())!;
        if (request.consumeGold < 0 || !SpendCodes.Contains(request.tradeCmd))
            user.result = Refusal.BadRequest().Result;
        else if (engineCannotPlay)
            user.result = new SocketResponseResult { code = 503, message = NoEngine };
        else if (request.consumeGold > user.gold)
            user.result = new SocketResponseResult { code = 402, message = SocketResponseResult.NotEnoughGold };
        else if (request.consumeGold > 0)
            Book(sql, user, request.tradeCmd, -request.consumeGold);
        return new ConsumeGoldResponse { gold = user.gold, result = user.result };
    }

    /// <summary>
    /// Counts a watched advert, and pays for it if it was watched for gold, within the day's count and as often as
    /// the game itself lets a player watch them.
    /// </summary>
    public Task<UserData> RecordAdvertAsync(string player, UserData record) => database.RunAsync(sql =>
    {
        var user = PlayerStore.Read(sql, player, clock.GetLocalNow())!;
        user.tradeCmd = record.tradeCmd;
        var earns = record.tradeCmd == Protocol.AG_AD;
        var today = user.rewardAd!;

        if (!AdvertCodes.Contains(record.tradeCmd) || (earns && record.amountGold < 0))
        {
            user.result = Refusal.BadRequest().Result;
        }
        else if (FindSource(today.cnt, record.rewardAd?.cnt ?? []) is not { } source)
        {
            user.result = new SocketResponseResult { code = 429, message = "AD_LIMIT_REACHED" };
        }
        else if (ComesTooSoon(sql, player))
        {
            user.result = new SocketResponseResult { code = 429, message = "AD_TOO_SOON" };
        }
        else
        {
            today.cnt[source]++;
            sql.Execute(
                "UPDATE players SET advert_day = $2, adverts_0 = $3, adverts_1 = $4 WHERE id = $1",
                player, today.date, today.cnt[0], today.cnt[1]);
            var mostPaid = Math.Clamp(config.goldForAd, 0, int.MaxValue - user.gold);
            user.amountGold = earns ? Math.Min(record.amountGold, mostPaid) : 0;
            Book(sql, user, record.tradeCmd, user.amountGold);
        }

        return user;
    });

    // A record names no source, but the game has already counted the advert: it is where the game's count is ahead.
    // That claim only chooses among the sources that still have room by the server's own count.
    private int? FindSource(int[] counted, int[] claimed) =>
        Enumerable.Range(0, counted.Length)
            .Where(source => counted[source] < config.adc.limitCntDay.ElementAtOrDefault(source))
            .Cast<int?>()
            .MaxBy(source => (long)claimed.ElementAtOrDefault(source!.Value) - counted[source.Value]);

    // The game allows limitCntSec adverts in each window of limitSec. A window is opened by the check before an
    // advert, which the server never sees, so one window's count at its end and the next one's at its start are both
    // the game's due. A span may thus hold the count of every window it touches, and of one more that a jump of the
    // game's local clock (midnight, the summer time) opened early. The span is taken a few seconds longer than it is,
    // for the journey of the records and the whole seconds to which they are stored.
    private bool ComesTooSoon(Sql sql, string player)
    {
        // Even with a count of none, the game lets through the check that opens a window.
        var (window, count) = (config.adc.limitSec, Math.Max(config.adc.limitCntSec, 1));
        if (window <= 0)
            return false;

        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var earlier = sql.Query(
            $"SELECT time FROM trades WHERE player = $1 AND {Database.IsAdvertTrade} AND time > $2 ORDER BY time DESC",
            row => row.GetInt64(0),
            player, now - (long)window * WindowsLookedBack);

        long Allowed(long since)
        {
            var touched = (now - since + SlackSeconds + window - 1) / window + 1;
            return count * (touched + 1);
        }

        // The adverts from an earlier one to this one, both counted.
        return earlier.Index().Any(advert => advert.Index + 2 > Allowed(advert.Item));
    }

    private void Book(Sql sql, UserData user, string code, int amount)
    {
        user.gold += amount;
        sql.Execute("UPDATE players SET gold = $2 WHERE id = $1", user.deviceId, user.gold);
        sql.Execute(
            "INSERT INTO trades VALUES ($1, $2, $3, $4)",
            user.deviceId, code, amount, clock.GetUtcNow().ToUnixTimeSeconds());
    }
}
