using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Tessaly.Foundation;
using Tessaly.Net.Sockets;
using Tessaly.Wire;

namespace Tessaly.Net;

// The access token: from the cache while it lasts, else from a login.
public sealed partial class ConnManager
{
    public const string AuthPrefsKey = "katago.auth";

    private const string AccessTokenKey = "accessToken";
    private const string TooManyRequests = "TooManyRequests";
    private const string CertificateRefused = "CertificateRefused";
    private static readonly TimeSpan ExpiryMargin = TimeSpan.FromSeconds(30);

    private readonly Dictionary<string, string> socketAuth = [];
    private string deviceUniqueId = "";

    // A server that refuses the login for a reason of its own (only so many new players from one address, a full disk,
    // or a database that another program holds) is not away, and the player is told the reason at once: the key of
    // its text, or null.
    private string? loginRefusal;
    private TokenVault vault = null!;

    public static Uri LoginUri => new(BaseUrl + "/auth/login");

    public static bool IsExpired(AuthInfo? auth) =>
        !DateTimeOffset.TryParse(
            auth?.expiresAt, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var expiry)
        || expiry - Time.UtcNow <= ExpiryMargin;

    /// <summary>A token for the handshake, or null if the login failed.</summary>
    public async Task<AuthInfo?> EnsureAuthAsync()
    {
        MyDebug.Log("[ConnManager] EnsureAuthAsync called");
        await WhileAlive(vault.Opened);
        if (LoadAuthFromPrefs() is { } cached && !IsExpired(cached))
            return cached;

        if (await LogInAsync() is not { } auth)
            return null;

        InitManager.newUser |= auth.isNewUser;
        auth.isNewUser = false;
        SaveAuthToPrefs(auth);
        return auth;
    }

    /// <summary>The cached login; null if there is none, it is unreadable, or another server issued it.</summary>
    public AuthInfo? LoadAuthFromPrefs()
    {
        string stored = Device.Preferences.GetString(AuthPrefsKey).Trim();
        if (stored.Length == 0 || server is null)
            return null;

        try
        {
            bool isPlain = stored.StartsWith('{');
            var auth = WireJson.Read<AuthInfo>(isPlain ? stored : vault.Unseal(stored, server));
            auth?.isNewUser = false;
            if (isPlain && auth is not null)
                SaveAuthToPrefs(auth);
            return auth;
        }
        catch (Exception error) when (error is JsonException or CryptographicException)
        {
            return null;
        }
    }

    public void SaveAuthToPrefs(AuthInfo auth)
    {
        try
        {
            Device.Preferences.SetString(AuthPrefsKey, vault.Seal(WireJson.Write(auth), server!));
            Device.Preferences.Save();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or CryptographicException)
        {
            // Without the cache, the next attempt simply logs in again.
        }
    }

    public void ClearCachedAuth()
    {
        socketAuth.Remove(AccessTokenKey);
        if (!Device.Preferences.HasKey(AuthPrefsKey))
            return;

        try
        {
            Device.Preferences.DeleteKey(AuthPrefsKey);
            Device.Preferences.Save();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            MyDebug.Log("[ConnManager] ClearCachedAuth (prefs) failed: " + error.Message);
        }
    }

    /// <summary>
    /// The server's reason for an HTTP refusal, where it gives one that the game words itself (a word of
    /// <see cref="SocketResponseResult"/>); null for any other body.
    /// </summary>
    public static string? RefusalReason(string body)
    {
        try
        {
            return body.StartsWith('{') ? WireJson.Read<HttpRefusal>(body)?.reason : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Sends a request off the main thread, and gives the answer's body or else the failure.</summary>
    private Task<(string? Failure, string Text)> AwaitWebRequestAsync(HttpRequestMessage request) =>
        Task.Run<(string?, string)>(async () =>
        {
            using var http = new HttpClient(server!.Connections, disposeHandler: false);
            http.Timeout = ServerSocket.ConnectionTimeout;
            try
            {
                using var answer = await http.SendAsync(request);
                string body = await answer.Content.ReadAsStringAsync();
                if (answer.IsSuccessStatusCode)
                    return (null, body);
                var failure = RefusalReason(body) ?? answer.StatusCode switch
                {
                    HttpStatusCode.TooManyRequests => TooManyRequests,
                    HttpStatusCode.InsufficientStorage => SocketResponseResult.ServerFull,
                    _ => "ProtocolError",
                };
                return (failure, $"HTTP {(int)answer.StatusCode} {answer.ReasonPhrase} {body}");
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
            {
                return (IsRefusedCertificate(error) ? CertificateRefused : "ConnectionError", error.GetBaseException().Message);
            }
        });

    private async Task<AuthInfo?> LogInAsync()
    {
        string json = WireJson.Write(new LoginRequest
        {
            deviceId = deviceUniqueId,
            dev = Device.PlatformName,
            model = Device.Model,
            version = Device.AppVersion,
            locale = Device.Locale,
        });
        using var request = new HttpRequestMessage(HttpMethod.Post, LoginUri);
        request.Content = new StringContent(json, new MediaTypeHeaderValue("application/json"));

        var (failure, text) = await WhileAlive(AwaitWebRequestAsync(request));
        loginRefusal = failure switch
        {
            TooManyRequests => "too_many_new_players",
            SocketResponseResult.ServerFull => "server_full_login",
            SocketResponseResult.ServerUnwritable => "server_unwritable",
            SocketResponseResult.ProgressInUse => "progress_in_use_play",
            _ => null,
        };
        certificateRefused = failure == CertificateRefused;
        if (failure is not null)
        {
            MyDebug.Log($"Auth login failed: {failure} {text}");
            return null;
        }

        try
        {
            if (WireJson.Read<AuthInfo>(text) is { accessToken.Length: > 0 } auth)
                return auth;
            MyDebug.Log("Auth login response invalid: " + text);
        }
        catch (JsonException error)
        {
            MyDebug.Log($"Auth login parse failed: {error.Message}");
        }

        return null;
    }
}
