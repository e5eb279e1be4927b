/*
 * Checks how DataFolder.Resolve picks the data folder from the arguments, a variable lookup and a
 * Linux flag. Each row of Cases makes one source win over the weaker ones, and Env supplies the
 * variables, so those set on the machine do not decide the result.
 */
namespace Zarvo.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// An absent name gives null, as Environment.GetEnvironmentVariable does; of two equal names
    /// the first wins.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] values) =>
        name =>
        {
            foreach (var (n, v) in values)
                if (n == name) return v;
            return null;
        };

    public static TheoryData<string, string[], (string, string)[], bool, string> Cases
    {
        get
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            // The rows go from the strongest source to the weakest. In "environment" the option
            // has no value after it, so the choice falls to the variable; in the last row the flag
            // is false and both XDG_DATA_HOME and HOME are ignored.
            return new()
            {
                { "command line wins", new[] { "--data-dir", "/tmp/cli" }, new[] { ("ZARVO_DATA_DIR", "/tmp/env"), ("XDG_DATA_HOME", "/x") }, true, "/tmp/cli" },
                { "command line with =", new[] { "--fullscreen", "--data-dir=/tmp/eq" }, new[] { ("ZARVO_DATA_DIR", "/tmp/env") }, true, "/tmp/eq" },
                { "environment", new[] { "--data-dir" }, new[] { ("ZARVO_DATA_DIR", "/tmp/env"), ("XDG_DATA_HOME", "/x") }, true, "/tmp/env" },
                { "xdg", Array.Empty<string>(), new[] { ("XDG_DATA_HOME", "/x/share"), ("HOME", "/home/p") }, true, "/x/share/zarvo-puzzle" },
                { "relative xdg ignored", Array.Empty<string>(), new[] { ("XDG_DATA_HOME", "rel"), ("HOME", "/home/p") }, true, "/home/p/.local/share/zarvo-puzzle" },
                { "home", Array.Empty<string>(), new[] { ("XDG_DATA_HOME", ""), ("HOME", "/home/p") }, true, "/home/p/.local/share/zarvo-puzzle" },
                { "other platforms", Array.Empty<string>(), new[] { ("XDG_DATA_HOME", "/x"), ("HOME", "/home/p") }, false, Path.Combine(local, "zarvo-puzzle") },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Picks_the_folder_in_order_of_precedence(string name, string[] args, (string, string)[] env, bool linux, string expected)
    {
        // The expected path is normalised too, because on Windows a path such as /tmp/cli gains a
        // drive.
        Assert.Equal(Path.GetFullPath(expected), DataFolder.Resolve(args, Env(env), linux));
        // The name only labels the row; this line gives the parameter a use.
        Assert.NotNull(name);
    }

    [Fact]
    public void A_relative_folder_is_made_absolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve(new[] { "--data-dir", "saves" }, Env(), true));
    }
}
