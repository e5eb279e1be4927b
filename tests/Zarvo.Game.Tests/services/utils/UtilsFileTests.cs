/*
 * Exercises the file helpers of Utils and AdUtils against a real folder on disk, and the order in
 * which Utils picks its data folder. Each test gets a fresh World and its own root path under the
 * system temp folder, which Dispose removes again. The folder is made only by the tests that
 * write. The data folder test also changes environment variables of the whole process, so it has
 * to put them back itself.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

public sealed class UtilsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each one a separate folder and
    /// no files carry over.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "zarvo-utils-" + Guid.NewGuid().ToString("N"));

    public UtilsFileTests() => World.Reset(new SystemRandomSource(1));

    public void Dispose()
    {
        // Tests that only compute paths never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void CreateFile_makes_the_folder_replaces_the_content_and_leaves_no_temporary()
    {
        var file = root + "/a/b/data.bin";

        Utils.CreateFile(file, new byte[] { 1, 2, 3, 4 });
        // One byte over four: a write that did not cut the old content would leave 9, 2, 3, 4.
        AdUtils.CreateFile(file, new byte[] { 9 });

        Assert.True(Utils.isFileExists(file));
        Assert.True(AdUtils.IsFileExists(file));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(file));
        // Lists the whole folder, so a temporary file left beside the target would fail here.
        Assert.Equal(new[] { "data.bin" }, Directory.GetFiles(root + "/a/b").Select(Path.GetFileName));
    }

    [Fact]
    public void Copy_refuses_an_existing_target_and_delete_tolerates_a_missing_file()
    {
        Utils.CreateFolder(root);
        // The second call shows that an existing folder is accepted.
        Utils.CreateFolder(root);
        var from = Path.Combine(root, "from.txt");
        var to = Path.Combine(root, "to.txt");
        File.WriteAllText(from, "x");

        Utils.CopyFile(from, to);
        Assert.Equal("x", File.ReadAllText(to));
        Assert.Throws<IOException>(() => Utils.CopyFile(from, to));

        Utils.DeleteFile(to);
        Utils.DeleteFile(to);
        Assert.False(Utils.isFileExists(to));
    }

    [Fact]
    public void The_data_folder_follows_the_setting_then_the_environment()
    {
        var savedOwn = Environment.GetEnvironmentVariable("ZARVO_DATA_DIR");
        var savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Cleared first because this variable outranks XDG_DATA_HOME and would hide the cases
            // below.
            Environment.SetEnvironmentVariable("ZARVO_DATA_DIR", null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg/data");
            Assert.Equal(Path.Combine("/xdg/data", "zarvo-puzzle"), Utils.GetDataPath());

            // A relative path is passed over, and the result falls back to .local/share under the
            // home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "zarvo-puzzle"), Utils.GetDataPath());

            Environment.SetEnvironmentVariable("ZARVO_DATA_DIR", "/own/dir");
            Assert.Equal("/own/dir", Utils.GetDataPath());

            Utils.DataPath = root;
            Assert.Equal(root, Utils.GetDataPath());

            // The reset drops the DataPath setting, so the environment variable, still set,
            // decides again.
            World.Reset(new SystemRandomSource(1));
            Assert.Equal("/own/dir", Utils.GetDataPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZARVO_DATA_DIR", savedOwn);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        }
    }

    [Fact]
    public void Streaming_assets_resolve_to_a_file_uri()
    {
        Utils.StreamingAssetsPath = "/opt/zarvo/StreamingAssets";
        var uri = Utils.UriForStreamingAssets("test_devices.txt");
        Assert.True(uri.IsFile);
        Assert.Equal("/opt/zarvo/StreamingAssets/test_devices.txt", uri.LocalPath);
    }
}
