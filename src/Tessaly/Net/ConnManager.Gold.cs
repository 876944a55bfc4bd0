using Tessaly.Wire;

namespace Tessaly.Net;

// Spending gold, and the ledger of what adverts pay for.
public sealed partial class ConnManager
{
    /// <summary>The server's answer to a ledger record, accepted or refused.</summary>
    public event Action<UserData>? PurchaseAnswered;

    /// <summary>Pays, and stores the balance that the server reports, also when it does not cover the price.</summary>
    /// <exception cref="InvalidOperationException">With the key "not_enough_gold" as its message.</exception>
    public async Task SpendGoldAsync(string tradeCmd, int amount)
    {
        try
        {
            var answer = await RequestConsumeGoldAsync(tradeCmd, amount);
            UserCloudData.Instance.gold = answer.gold;

            // A server may also say it under a success code.
            if (answer.result.message != SocketResponseResult.NotEnoughGold)
                return;
        }
        catch (RequestRefusedException refusal) when (refusal.Message == SocketResponseResult.NotEnoughGold)
        {
            if (refusal.Balance is { } balance)
                UserCloudData.Instance.gold = balance;
        }

        throw new InvalidOperationException("not_enough_gold");
    }

    /// <returns>False if the socket is down; the record is then dropped.</returns>
    public Task<bool> SendPurchasePacketAsync(UserData userData) =>
        EmitIfConnectedAsync(SocketEvents.PurchaseRequest, WireJson.Write(userData), SocketEvents.PurchaseRequest);

    private void OnPurchaseResponse(string payload)
    {
        MyDebug.Log("[ConnManager] WebSocket message:purchase_response received: <<<< " + payload);
        if (GetFirstSocketArgByFieldJson<UserData>(payload) is { } answer)
            PurchaseAnswered?.Invoke(answer);
    }
}
