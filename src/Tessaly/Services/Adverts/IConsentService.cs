namespace Tessaly.Services.Adverts;

/// <summary>Asks the player about adverts. Its operations finish with an error message, or with none.</summary>
public interface IConsentService
{
    bool CanRequestAds { get; }

    void Update(ConsentRequest request, Action<string?> finished);

    void ShowFormIfRequired(Action<string?> finished);
}

/// <summary>Whom the consent is for. The test devices are taken to be in the debug geography.</summary>
public sealed record ConsentRequest(bool UnderAgeOfConsent, string DebugGeography, IReadOnlyList<string> TestDeviceIds);
