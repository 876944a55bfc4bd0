using Tessaly.Server.Storage;
using Tessaly.Wire;

namespace Tessaly.Server.Players;

/// <summary>The players, known by their device ids, and the sign-in accounts linked to them.</summary>
internal sealed class PlayerStore(Database database, TimeProvider clock)
{
    private const int StartingGold = 10_000;
    private const string GooglePlay = "googlePlay";

    /// <summary>An id becomes part of tokens and of file names, which is why it is held to these characters.</summary>
    public static bool IsValidId(string id) =>
        id.Length is > 0 and <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>The player's record, with the advert counts of the given day.</summary>
    public static UserData? Read(Sql sql, string player, DateTimeOffset day)
    {
        var adverts = RewardAd.On(day);
        var rows = sql.Query(
            """
            SELECT gold, dev, model, version, iif(advert_day = $2, adverts_0, 0), iif(advert_day = $2, adverts_1, 0),
                EXISTS (SELECT 1 FROM links WHERE player = $1 AND provider = $3)
            FROM players WHERE id = $1
            """,
            row => new UserData
            {
                deviceId = player,
                gold = row.GetInt32(0),
                dev = row.GetString(1),
                model = row.GetString(2),
                version = row.GetString(3),
                rewardAd = new RewardAd { date = adverts.date, cnt = [row.GetInt32(4), row.GetInt32(5)] },
                gpgsConnected = row.GetBoolean(6),
                result = { code = SocketResponseResult.Success },
            },
            player, adverts.date, GooglePlay);
        return rows.SingleOrDefault();
    }

    public Task<UserData?> FindAsync(string player) => database.RunAsync(sql => Read(sql, player, clock.GetLocalNow()));

    /// <summary>Notes the device's details, and tells whether this login created the player.</summary>
    public Task<bool> LogInAsync(LoginRequest login) => database.RunAsync(sql =>
    {
        object[] details = [login.deviceId, login.dev, login.model, login.version];
        if (sql.Execute("UPDATE players SET dev = $2, model = $3, version = $4 WHERE id = $1", details) > 0)
            return false;

        sql.Execute(
            "INSERT INTO players (id, dev, model, version, gold) VALUES ($1, $2, $3, $4, $5)",
            [.. details, StartingGold]);
        return true;
    });

    /// <summary>
    /// Only records the link. The account is the player's unchecked word, so it never selects anyone. The game links
    /// one kind of account, so a player holds one link at most.
    /// </summary>
    public async Task<AuthProviderSignInResponse> LinkAsync(string player, AuthProviderSignInRequest request)
    {
        if (request.provider != GooglePlay)
            throw new Refusal(400, "UNKNOWN_PROVIDER");
        if (request.providerUserId.Length is 0 or > 256)
            throw Refusal.BadRequest();

        await database.RunAsync(sql => sql.Execute(
            "INSERT OR REPLACE INTO links VALUES ($1, $2, $3)", player, request.provider, request.providerUserId));
        return new AuthProviderSignInResponse();
    }
}
