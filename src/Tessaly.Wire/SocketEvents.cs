namespace Tessaly.Wire;

/// <summary>The names of the Socket.IO events.</summary>
public static class SocketEvents
{
    public const string ConnectionCompleted = "socket:connection_completed";
    public const string KatagoRequest = "message:katago_request";
    public const string KatagoResponse = "message:katago_response";
    public const string PurchaseRequest = "message:purchase_request";
    public const string PurchaseResponse = "message:purchase_response";

    /// <summary>The event that carries the request of one of the <see cref="MessageNames"/>.</summary>
    public static string Request(string name) => $"message:{name}_request";

    /// <summary>The event that carries the response of one of the <see cref="MessageNames"/>.</summary>
    public static string Response(string name) => $"message:{name}_response";
}
