/*
 * Checks how a window's place is written to and read from one file in a folder. xUnit builds the
 * class anew for each case, so each case gets its own temporary folder, which Dispose deletes with
 * its contents. Load puts raw text at the path WindowMemory reads, then loads it with 540 and 960
 * as the fallback width and height.
 */
using Zarvo.App;
using Zarvo.Tests.Shared;

namespace Zarvo.Engine.Tests.Window;

public sealed class WindowMemoryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("zarvo-window-memory-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, WindowMemory.FileName);

    private WindowPlacement? Load(string text)
    {
        File.WriteAllText(FilePath, text);
        return WindowMemory.Load(dir, 540, 960);
    }

    [Fact]
    public void A_saved_place_comes_back_whole_and_the_write_leaves_no_temporary_file()
    {
        var placement = new WindowPlacement(-1200, 40, 1280, 720, true);
        WindowMemory.Save(dir, placement);
        Assert.Equal(placement, WindowMemory.Load(dir, 540, 960));
        // A temporary file left behind by the save would show up here as a second name.
        Assert.Equal(new[] { WindowMemory.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void No_file_is_no_place() => Assert.Null(WindowMemory.Load(dir, 540, 960));

    /// <summary>
    /// The two coordinates stand or fall together: with x as text, or y at 9000000, the good
    /// partner is dropped too and both become Unplaced. Sizes are judged singly: 600.5 is no whole
    /// number, so width falls back to 540 while height 700 stays.
    /// </summary>
    [Theory]
    // Each bad field takes its default; the good ones are kept.
    [InlineData("""{"x":10,"y":20,"width":50,"height":700,"fullScreen":false}""", 10, 20, 540, 700, false)]
    [InlineData("""{"x":10,"y":20,"width":600,"height":99999,"fullScreen":true}""", 10, 20, 600, 960, true)]
    [InlineData("""{"x":"left","y":20,"width":600,"height":700}""", WindowMemory.Unplaced, WindowMemory.Unplaced, 600, 700, false)]
    [InlineData("""{"x":10,"y":9000000,"width":600.5,"height":700,"fullScreen":"yes"}""", WindowMemory.Unplaced, WindowMemory.Unplaced, 540, 700, false)]
    [InlineData("""{"width":800}""", WindowMemory.Unplaced, WindowMemory.Unplaced, 800, 960, false)]
    [InlineData("\uFEFF{\"x\":1,\"y\":2,\"width\":300,\"height\":400}", 1, 2, 300, 400, false)]
    public void Fields_are_read_one_by_one_within_bounds(string text, int x, int y, int width, int height, bool fullScreen) =>
        Assert.Equal(new WindowPlacement(x, y, width, height, fullScreen), Load(text));

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"x\":1,")]
    public void A_file_that_is_no_record_gives_no_place(string text) => Assert.Null(Load(text));

    public static TheoryData<string> Hostile => new(HostileFile.Kinds);

    [Theory]
    [MemberData(nameof(Hostile))]
    public void What_is_no_small_file_is_never_read(string kind)
    {
        HostileFile.Make(FilePath, kind);
        Assert.Null(WindowMemory.Load(dir, 540, 960));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_only_the_memory()
    {
        // A folder standing at the file's own path makes the write fail. Save has to swallow that
        // failure, since an exception would end the test before the assert.
        Directory.CreateDirectory(FilePath);
        WindowMemory.Save(dir, new WindowPlacement(1, 2, 300, 400, false));
        Assert.True(Directory.Exists(FilePath));
    }
}
