using Tessaly.Foundation;
using Tessaly.Net;
using Tessaly.Wire;

namespace Tessaly.Services.Gold;

/// <summary>The prices of the engine's help, and the ledger records of what adverts pay for.</summary>
public sealed class Purchase
{
    public const int GOLD_CONSUME_FOR_MOVEBACK = 20;
    public const int GOLD_CONSUME_FOR_QUERYNEXTPOS = 20;
    public const int GOLD_CONSUME_FOR_MIDCOUNTING = 20;

    /// <summary>Whether the balance that the server last sent covers a price.</summary>
    public static bool haveEnoughLocalGold(int consumeGold) => UserCloudData.Instance.gold >= consumeGold;

    /// <summary>Asks the server for the gold of a watched advert. <see cref="TradeHandler"/> gets the answer.</summary>
    public void buyGoldWithAd(int amount) => sendToCloud(BuildRecord(Protocol.AG_AD, amount));

    /// <returns>False, with nothing sent, when the balance does not cover it.</returns>
    public bool consumeGold(string tradeCmd, int deductGold)
    {
        if (!haveEnoughLocalGold(deductGold))
            return false;
        MyDebug.Log("consume gold " + -deductGold);
        sendToCloud(BuildRecord(tradeCmd, -deductGold));
        return true;
    }

    public void sendToCloud(UserData userData) => ConnManager.Instance.SendPurchasePacketAsync(userData).Forget();

    private static UserData BuildRecord(string tradeCmd, int amountGold)
    {
        var player = UserCloudData.Instance;
        var record = new UserData
        {
            version = InitManager.PROGRAM_VERSION ?? "",
            deviceId = player.deviceId,
            gold = player.gold,
            tradeCmd = tradeCmd,
            amountGold = amountGold,
            rewardAd = player.rewardAd,
            gpgsConnected = player.gpgsConnected,
        };
        if (tradeCmd is Protocol.AG_AD or Protocol.AD_MB or Protocol.AD_QY or Protocol.AD_CT)
        {
            record.rewardAd = RewardAd.On(Time.Now);
            record.rewardAd.SetCount(player.rewardAd ??= new RewardAd());
        }
        return record;
    }
}
