using System.Security.Authentication;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Net.Sockets;
using Tessaly.Wire;

namespace Tessaly.Net;

// An attempt to connect, and what follows when it fails or the connection drops.
public sealed partial class ConnManager
{
    public const int MaxConnectRetries = 3;
    public const int ConnectRetryDelayMs = 1500;

    private static readonly string[] TokenErrorWords =
        [TokenErrors.TokenExpired, TokenErrors.InvalidToken, TokenErrors.NoToken];

    private int m_ConnectFailCount;
    private bool m_RetryScheduled;
    private bool m_ConnectFailHandled;
    private bool m_AbortCurrentConnect;
    private bool attemptUnderWay;

    // The login found the server's certificate refused.
    private bool certificateRefused;

    // Connecting resets the count of failures, so a server that connects but never greets well needs a count of its own.
    private int connectionsWithoutGreeting;

    /// <summary>One attempt. The greeting reports its success, and <see cref="OnConnectFailed"/> its failure.</summary>
    public async Task ConnectSocketAsync()
    {
        if (m_ShowingDisconnectPopup)
            return;

        m_RetryScheduled = m_ConnectFailHandled = m_AbortCurrentConnect = false;
        attemptUnderWay = true;

        // The wait for an earlier attempt's greeting must not fail this one.
        StopSteps();
        MyDebug.Log("[ConnManager] ConnectSocketAsync called");

        if (await FindServerAsync() is not { } found)
            return;

        certificateRefused = false;
        loginRefusal = null;
        var auth = await TryEnsureAuthAsync();
        if (m_AbortCurrentConnect || m_ShowingDisconnectPopup)
            return;
        if (certificateRefused)
        {
            TellRefusedCertificate();
            return;
        }

        // A socket without a token would only be refused, and the tries after it meet the same reason.
        if (loginRefusal is not null)
        {
            ShowDisconnectPopup();
            return;
        }

        if (auth is not null)
        {
            socketAuth[AccessTokenKey] = auth.accessToken;
            socketAuth["version"] = Device.AppVersion;
            socketAuth["dev"] = Device.PlatformName;
        }

        await OpenSocketAsync(found);
    }

    public void Disconnect() => socket?.DisconnectAsync().Forget();

    private async Task<ServerEndpoint?> FindServerAsync()
    {
        try
        {
            var found = await WhileAlive(findServer());
            if (found.Identity != server?.Identity)
                socketAuth.Remove(AccessTokenKey);
            return server = found;
        }
        catch (Exception error)
        {
            // A silent retry would not mend a setting or a file; the player has to know.
            MyDebug.LogError("[ConnManager] no server: " + error);
            ShowDisconnectPopup(error is ServerNotStartedException told
                ? Words.Format(told.TextKey, [.. told.Arguments])
                : Words.Format("server_start_failed", error.Message));
            return null;
        }
    }

    private async Task<AuthInfo?> TryEnsureAuthAsync()
    {
        try
        {
            return await EnsureAuthAsync();
        }
        catch (Exception error)
        {
            MyDebug.Log("[ConnManager] EnsureAuthAsync failed: " + error);
            return null;
        }
    }

    private async Task OpenSocketAsync(ServerEndpoint found)
    {
        DisposeSocket();
        var opened = socket = new ServerSocket(found, socketAuth, s_MainContext!);
        opened.Connected += OnSocketConnected;
        opened.Disconnected += OnSocketDisconnected;
        opened.Error += OnSocketError;
        RegisterTsumegoSocketEvents();
        opened.On(SocketEvents.ConnectionCompleted, OnConnectionCompleted);
        opened.On(SocketEvents.PurchaseResponse, OnPurchaseResponse);
        opened.On(SocketEvents.KatagoResponse, OnKatagoResponse);
        FailUnlessGreetedAsync().Forget();

        try
        {
            MyDebug.Log("[ConnManager] ConnectSocketAsync: ConnectAsync");
            await opened.ConnectAsync();
        }
        catch (Exception error)
        {
            MyDebug.Log("[ConnManager] ConnectAsync failed: " + error.Message);
            if (socket == opened && IsRefusedCertificate(error))
                TellRefusedCertificate();
            else if (socket == opened)
                OnConnectFailed();
        }
    }

    /// <summary>The server's certificate was refused: by a setting, or by the system's trust.</summary>
    private static bool IsRefusedCertificate(Exception error)
    {
        for (Exception? cause = error; cause is not null; cause = cause.InnerException)
        {
            if (cause is AuthenticationException or HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError })
                return true;
        }

        return false;
    }

    // A silent retry would meet the same certificate: the player is told which setting to mend.
    private void TellRefusedCertificate()
    {
        var address = server!.Address.GetLeftPart(UriPartial.Authority);
        var text = server.Certificate is null
            ? Words.Format("server_certificate_untrusted", address)
            : Words.Format("server_certificate_other", address, GameSettings.Current.ServerCertificate ?? "");
        MyDebug.LogError("[ConnManager] certificate refused: " + text);
        DisposeSocket();
        ShowDisconnectPopup(text);
    }

    private async Task FailUnlessGreetedAsync()
    {
        await RealSeconds((float)ServerSocket.ConnectionTimeout.TotalSeconds);
        if (attemptUnderWay)
            OnConnectFailed();
    }

    private void OnSocketConnected()
    {
        MyDebug.Log("[ConnManager] WebSocket connected");
        m_ConnectFailCount = 0;
        connectionsWithoutGreeting++;
        CloseWindow();
    }

    private void OnSocketDisconnected(string reason)
    {
        MyDebug.Log("[ConnManager] WebSocket disconnected: " + reason);
        if (hasLogon())
            ShowDisconnectPopup();
        else
            OnConnectFailed();
    }

    private void OnSocketError(string? error)
    {
        string text = error ?? "";
        MyDebug.Log("[ConnManager] Socket error: " + text);
        if (TokenErrorWords.Any(text.Contains))
            ClearCachedAuth();

        // The server holds the player's progress in a file that another program holds: tries a moment apart would
        // each wait for it in vain.
        if (text.Contains(SocketResponseResult.ProgressInUse, StringComparison.Ordinal))
        {
            m_AbortCurrentConnect = true;
            DisposeSocket();
            ShowDisconnectPopup(Words.Of("progress_in_use_play"));
            return;
        }
        OnConnectFailed();
    }

    /// <summary>Counts an attempt as failed, once, and then retries or asks the player.</summary>
    private void OnConnectFailed()
    {
        if (m_ShowingDisconnectPopup || m_RetryScheduled || m_ConnectFailHandled)
            return;

        m_ConnectFailHandled = m_AbortCurrentConnect = true;
        m_ConnectFailCount++;
        MyDebug.Log($"[ConnManager] Connect failed {m_ConnectFailCount}/{MaxConnectRetries}");
        DisposeSocket();
        ApplyDisconnectedSideEffects();

        if (m_ConnectFailCount < MaxConnectRetries && connectionsWithoutGreeting < MaxConnectRetries)
        {
            m_RetryScheduled = true;
            DelayAndReconnectAsync().Forget();
        }
        else
        {
            ShowDisconnectPopup();
        }
    }

    private async Task DelayAndReconnectAsync()
    {
        await RealSeconds(ConnectRetryDelayMs / 1000f);
        await ConnectSocketAsync();
    }

    private void DisposeSocket()
    {
        socket?.Dispose();
        socket = null;
    }

    private void ApplyDisconnectedSideEffects()
    {
        connState = CONN_STATE.disconnected;
        attemptUnderWay = false;
        InitManager.Instance.RaiseConnEvent(false);
    }
}
