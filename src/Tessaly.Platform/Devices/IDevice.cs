namespace Tessaly.Platform.Devices;

/// <summary>What a host knows of the machine and can do on it.</summary>
public interface IDevice
{
    string Model { get; }

    /// <summary>The user's preferred locale, such as "ko-KR".</summary>
    string Locale { get; }

    /// <summary>The pixels that nothing of the system covers, from the lower left; null when that is all of them.</summary>
    Rect? SafeArea { get; }

    void KeepScreenAwake(bool awake);

    /// <summary>Hands a link to the system; false when nothing can open it.</summary>
    Task<bool> OpenUrlAsync(string url);

    /// <summary>Ends the host's rest between two frames. Called from any thread.</summary>
    void Wake();
}
