using System.Buffers;
using System.Text;

namespace Zarvo.Engine.Tests.Storage;

/// <summary>Strings set as deferred UTF-8 texts: written once when needed, never torn, never lost on a failure.</summary>
public class PreferenceTextTests
{
    /// <summary>A text whose content can be changed, counting how often the store asks for it.</summary>
    private sealed class CountingText(string text) : IPreferenceText
    {
        public string Text = text;
        public bool Fail;
        public int Writes;

        public void WriteUtf8(IBufferWriter<byte> into)
        {
            Writes++;
            if (Fail) throw new InvalidOperationException("cannot write");
            into.Write(Encoding.UTF8.GetBytes(Text));
        }
    }

    [Fact]
    public void Many_sets_in_a_frame_write_the_text_once_and_reads_see_the_latest()
    {
        var store = new MemoryPreferenceStore();
        var text = new CountingText("{\"a\":1}");
        for (var i = 0; i < 5; i++) store.SetText("record", text);
        Assert.Equal(0, text.Writes);
        Assert.True(store.HasKey("record"));

        text.Text = "{\"a\":2,\"s\":\"∞ \\\"q\\\"\"}";
        Assert.Equal(text.Text, store.GetString("record"));
        Assert.Equal(text.Text, store.GetString("record"));
        Assert.Equal(1, text.Writes);
        Assert.Equal(PreferenceValue.Of(text.Text), store.Snapshot()["record"]);

        // A plain string replaces the text, and a text replaces a plain string.
        store.SetString("record", "plain");
        Assert.Equal("plain", store.GetString("record"));
        store.SetText("record", text);
        Assert.Equal(text.Text, store.GetString("record"));
    }

    [Fact]
    public void A_text_that_cannot_be_written_keeps_what_the_key_held()
    {
        var store = new MemoryPreferenceStore();
        var text = new CountingText("first") { Fail = true };

        // Nothing written yet: the key is as it was before (absent, or its plain string).
        store.SetText("none", text);
        Assert.Equal("default", store.GetString("none", "default"));
        Assert.False(store.HasKey("none"));
        store.SetString("plain", "kept");
        store.SetText("plain", text);
        Assert.Equal("kept", store.Snapshot()["plain"].String);

        // After a good text, a failing one leaves the good one in place.
        text.Fail = false;
        store.SetText("good", text);
        Assert.Equal("first", store.GetString("good"));
        text.Fail = true;
        text.Text = "second";
        store.SetText("good", text);
        Assert.Equal("first", store.GetString("good"));
    }

    [Fact]
    public void The_file_gets_the_text_of_the_frame_it_was_copied_in_and_reads_back_as_a_string()
    {
        using var folder = new TempFolder();
        var clock = new FrameClock();
        var text = new CountingText("");
        using (var store = new FilePreferenceStore(folder.Path))
        {
            for (var frame = 1; frame <= 300; frame++)
            {
                // Growing texts, changed again right after each copy while the writer may still be busy with it.
                text.Text = "{\"frame\":" + frame + ",\"pad\":\"" + new string('x', frame * 7) + "\"}";
                store.SetText("record", text);
                store.Save();
                store.Tick(clock);
                text.Text = "changed after the copy";
                store.SetText("record", text);
            }
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            using (var file = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(store.FilePath)))
                Assert.Equal("{\"frame\":300,\"pad\":\"" + new string('x', 2100) + "\"}",
                    file.RootElement.GetProperty("strings").GetProperty("record").GetString());
            Assert.True(store.Flush());
        }
        using var reopened = new FilePreferenceStore(folder.Path);
        Assert.Equal("changed after the copy", reopened.GetString("record"));
    }
}
