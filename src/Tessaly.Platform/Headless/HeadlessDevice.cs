namespace Tessaly.Platform.Headless;

/// <summary>A machine whose answers can be set and whose requests can be read.</summary>
public sealed class HeadlessDevice : IDevice
{
    private readonly SemaphoreSlim woken = new(0);

    public string Model => "Headless";

    public string Locale { get; set; } = "en-US";

    public Rect? SafeArea { get; set; }

    public bool CanOpenUrls { get; set; } = true;

    public List<string> RequestedUrls { get; } = [];

    public void KeepScreenAwake(bool awake) { }

    public Task<bool> OpenUrlAsync(string url)
    {
        RequestedUrls.Add(url);
        return Task.FromResult(CanOpenUrls);
    }

    public void Wake() => woken.Release();

    /// <summary>Rests until another thread posts a callback, or for the given real time.</summary>
    internal void WaitForWake(TimeSpan longest) => woken.Wait(longest);
}
