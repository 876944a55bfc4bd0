using Microsoft.Extensions.Time.Testing;
using Tessaly.Platform.Headless;

// There is one running application at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tessaly.Platform.Tests;

/// <summary>A headless application at half the reference size, with an empty canvas.</summary>
public abstract class PlatformTest : IDisposable
{
    protected PlatformTest()
    {
        Host = new HeadlessHost(Folder, Clock, Clock.Advance);
        Root = Host.App.Stage.Add(new Canvas());
        Host.Step();
    }

    protected string Folder { get; } = Directory.CreateTempSubdirectory("tessaly-").FullName;

    protected FakeTimeProvider Clock { get; } = new();

    protected HeadlessHost Host { get; }

    protected Canvas Root { get; }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
