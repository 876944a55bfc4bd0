using Tessaly.Foundation.Localization;

namespace Tessaly.Services.SignIn.Local;

/// <summary>An account that exists only on this computer: a random id, made at the first sign-in and remembered.</summary>
public sealed class LocalProfile : ISignInPlatform
{
    public const string DialogueName = "SignInDialogue";

    private const string IdKey = "local_profile_id";

    public bool IsSignedIn => UserId is not null;

    public string? UserId { get; private set; }

    public string? UserDisplayName => IsSignedIn ? ProfileName : null;

    private static string ProfileName => Environment.UserName is { Length: > 0 } name ? name : Words.Of("player_name");

    public void Activate() => UserId = Device.Preferences.GetString(IdKey) is { Length: > 0 } id ? id : null;

    public void SignIn(Action<SignInStatus> answered)
    {
        string message = Words.Of("sign_in_message") + "\n\n" + Words.Format("sign_in_as", ProfileName);
        Question.Ask(DialogueName, Words.Of("sign_in_title"), message, "sign_in", "cancel", agreed =>
        {
            if (agreed)
                Device.Preferences.SetString(IdKey, UserId ??= "local-" + Guid.NewGuid().ToString("N"));
            answered(agreed ? SignInStatus.Success : SignInStatus.Cancelled);
        });
    }

    public void SignInSilently(Action<SignInStatus> answered) =>
        answered(IsSignedIn ? SignInStatus.Success : SignInStatus.Failed);
}
