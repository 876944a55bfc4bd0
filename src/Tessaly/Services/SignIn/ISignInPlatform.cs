namespace Tessaly.Services.SignIn;

/// <summary>What <see cref="GooglePlayGameService"/> needs of an account service.</summary>
public interface ISignInPlatform
{
    bool IsSignedIn { get; }

    string? UserId { get; }

    string? UserDisplayName { get; }

    void Activate();

    /// <summary>Signs in with a dialogue.</summary>
    void SignIn(Action<SignInStatus> answered);

    void SignInSilently(Action<SignInStatus> answered);
}

/// <summary>How a sign-in ended.</summary>
public enum SignInStatus
{
    Success,
    Cancelled,
    Failed,
}
