/*
 * Checks what preferences and the device id leave in the test's temporary folder. Values are set
 * through one Preferences object and read back through a new one on the same file, so that the
 * disk is tested and not the memory.
 */
namespace Tessaly.Platform.Tests;

public class StorageTests : PlatformTest
{
    private string PreferenceFile => Path.Combine(Folder, "preferences.json");

    [Fact]
    public void PreferencesReachTheDiskShortlyAfterAChange()
    {
        Device.Preferences.SetString("text", "덤 \"6.5\"");
        Device.Preferences.SetFloat("float", 0.1f);
        Device.Preferences.SetInt("int", int.MinValue);
        Host.Pass(1);

        var reread = new Preferences(PreferenceFile, Clock);
        Assert.Equal(
            ("덤 \"6.5\"", 0.1f, int.MinValue), (reread.GetString("text"), reread.GetFloat("float"), reread.GetInt("int")));
        // A value of another type counts as missing and gives the default.
        Assert.Equal(7, reread.GetInt("text", 7));
    }

    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("a read-only file")]
    public void AFailedWriteIsReportedOnceAndMadeGoodLater(string why)
    {
        if (why == "a read-only file")
        {
            File.WriteAllText(PreferenceFile, "{}");
            File.SetAttributes(PreferenceFile, FileAttributes.ReadOnly);
        }
        else
        {
            Directory.CreateDirectory(PreferenceFile);
        }
        List<Exception> reported = [];
        Device.Preferences.SaveFailed += reported.Add;

        // The loop's own writes keep quiet after the report; one that a caller asks for tells it why.
        Device.Preferences.SetInt("kept", 1);
        Host.Pass(1);
        Device.Preferences.SetInt("kept", 2);
        Host.Pass(1);
        // The two obstacles may raise different exceptions, IOException or
        // UnauthorizedAccessException; SystemException is a base of both.
        Assert.ThrowsAny<SystemException>(Device.Preferences.Save);
        Assert.Same(Device.Preferences.SaveFailure, Assert.Single(reported));
        // A failed write must leave the old content whole.
        if (why == "a read-only file")
            Assert.Equal("{}", File.ReadAllText(PreferenceFile));

        if (why == "a read-only file")
            File.SetAttributes(PreferenceFile, FileAttributes.Normal);
        else
            Directory.Delete(PreferenceFile);
        // Nothing has been set since the failures, so the value 2 must have stayed pending through
        // them.
        Device.Preferences.Save();
        Assert.Equal(2, new Preferences(PreferenceFile, Clock).GetInt("kept"));
    }

    /// <summary>
    /// The cases are text that breaks off, a root that is no object, and a value of an unsupported
    /// kind. In the last, even the readable key is dropped: a file is taken whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("{\"cut\": \"sho")]
    [InlineData("[1, 2]")]
    [InlineData("{\"first\": 1, \"odd\": {}}")]
    public void AnUnreadablePreferenceFileIsSetAside(string content)
    {
        File.WriteAllText(PreferenceFile, content);

        var preferences = new Preferences(PreferenceFile, Clock);
        preferences.SetInt("new", 1);
        preferences.Save();

        Assert.False(preferences.HasKey("first"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(Folder, "*.damaged-*"))));
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKept()
    {
        string id = Device.UniqueId;
        Assert.Equal(id, Device.UniqueId);
        File.Delete(Path.Combine(Folder, "device-id"));
        // With its file gone the id changes, so it is read from the disk and not remembered.
        Assert.NotEqual(id, Device.UniqueId);
    }
}
