/*
 * Builds the gallery scene in a headless world, runs it for 120 frames and works its buttons by
 * invoking their click events directly, without pointer input. One log sink serves the whole run,
 * so the last check also covers errors raised by the message box and the toast.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests.Shell;

public class GallerySceneTests
{
    [Fact]
    public void The_gallery_builds_draws_for_120_frames_and_its_buttons_open_a_message_box_and_a_toast()
    {
        var world = new HeadlessWorld();
        var sink = world.Sink;
        var host = world.Host;
        var gallery = GalleryScene.Build();
        host.Step(120);
        Assert.True(host.Renderer.TotalDrawCalls > 100);
        Assert.Empty(sink.TextsAt(LogLevel.Error));
        Assert.Empty(sink.TextsAt(LogLevel.Warning));

        gallery.MessageBoxButton.onClick.Invoke();
        var box = gallery.FloatCanvas.gameObject.GetComponentInChildren<VekCommonMsgDialog>()!;
        Assert.Equal(2, box.buttons.Count);
        host.Step(10);
        // The second button confirms, which raises the toast that is read next.
        box.buttons[1].onClick.Invoke();
        var toast = gallery.FloatCanvas.gameObject.GetComponentInChildren<MessageManager>()!;
        Assert.Equal("Confirmed", toast.textMesg!.text);
        gallery.ToastButton.onClick.Invoke();
        Assert.Equal("NOT ENOUGH DIAMOND", toast.textMesg.text);
        host.Step(120);
        Assert.False(toast.gameObject.activeSelf);
        Assert.Empty(sink.TextsAt(LogLevel.Error));
    }
}
