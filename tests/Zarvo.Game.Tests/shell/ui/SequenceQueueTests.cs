/*
 * Checks the order and the frame in which queued tween sequences run. The constructor resets the
 * world, and xUnit builds the class anew for each test case, so a case starts at frame 0 with an
 * empty log. Sequences made by Step write to the log through Note as they play; a case advances
 * the clock and compares the entries. An entry such as "48: merge ends" therefore pins both order
 * and timing.
 */
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Shell;

public class SequenceQueueTests
{
    private const float Frame = 1f / 60f;
    private readonly List<string> log = new();

    public SequenceQueueTests() => World.Reset(new SystemRandomSource(1));

    private void Note(string what) => log.Add($"{World.Clock.FrameCount}: {what}");

    /// <summary>
    /// With paused true the sequence waits until something plays it; with false it starts by
    /// itself, whatever stands ahead of it in the queue. Zero seconds adds neither an interval nor
    /// an "ends" entry.
    /// </summary>
    private Sequence Step(string name, float seconds = 0f, bool paused = true)
    {
        var s = Tween.Sequence().AppendCallback(() => Note(name + " starts"));
        if (seconds > 0f) s.AppendInterval(seconds).AppendCallback(() => Note(name + " ends"));
        return paused ? s.SetAutoPlay(false) : s;
    }

    [Fact]
    public void A_release_plays_merge_aftermath_and_out_of_moves_in_the_board_order()
    {
        SequenceQueue.AddToQueue(Step("merge", 0.8f));
        var aftermath = Tween.Sequence().SetAutoPlay(false).AppendCallback(() =>
        {
            Note("aftermath");
            SequenceQueue.AddToQueue(Step("X", 0.3f));
            SequenceQueue.AddToQueue(Step("Y", 0.2f));
        });
        SequenceQueue.AddToQueue(aftermath);
        // Not paused, so it runs and completes on frame 1 while the merge still plays, and that
        // completion already moves the queue on to the aftermath.
        SequenceQueue.AddToQueue(Step("out of moves", paused: false));
        Assert.Equal(new[] { "0: merge starts" }, log);
        Assert.True(SequenceQueue.playing);

        World.Step(Frame);
        Assert.Equal(new[] { "0: merge starts", "1: out of moves starts", "1: aftermath" }, log);
        Assert.Equal(3, SequenceQueue.sequences.Count);
        // The head is the spent out-of-moves entry: the queue waits on it until the merge ends.
        Assert.True(SequenceQueue.sequences[0].IsComplete);

        // 0.8 s is 48 frames, so these 46 after the first step stop at frame 47, one short of the
        // merge's end.
        for (var i = 0; i < 46; i++) World.Step(Frame);
        Assert.Equal(3, log.Count);
        World.Step(Frame);
        Assert.Equal(new[] { "48: merge ends", "48: X starts" }, log.Skip(3));
        for (var i = 0; i < 18; i++) World.Step(Frame);
        Assert.Equal(new[] { "66: X ends", "66: Y starts" }, log.Skip(5));
        Assert.True(SequenceQueue.playing);
        for (var i = 0; i < 12; i++) World.Step(Frame);
        Assert.Equal("78: Y ends", log[^1]);
        Assert.False(SequenceQueue.playing);
        Assert.Empty(SequenceQueue.sequences);
        World.Run(1f);
        Assert.Equal(8, log.Count);
    }

    [Fact]
    public void The_second_of_two_queued_sequences_starts_when_the_first_completes()
    {
        SequenceQueue.AddToQueue(Step("s1", 0.1f));
        SequenceQueue.AddToQueue(Step("s2", 0.1f));
        World.Run(0.1f, Frame);
        Assert.Equal(new[] { "0: s1 starts", "6: s1 ends", "6: s2 starts" }, log);
        Assert.True(SequenceQueue.playing);
        World.Run(0.1f, Frame);
        Assert.False(SequenceQueue.playing);
    }

    [Fact]
    public void A_step_queued_without_auto_play_holds_the_queue_until_told_and_clearing_keeps_the_flag()
    {
        SequenceQueue.AddToQueue(Step("held"), autoPlay: false);
        Assert.False(SequenceQueue.playing);
        SequenceQueue.PlayFirstSequence();
        SequenceQueue.AddToQueue(Step("next"));
        World.Run(0.5f, Frame);
        Assert.Equal(new[] { "0: held starts" }, log);
        // The held step ended long ago, but the queue moves on only with this call, at frame 30
        // (0.5 s).
        SequenceQueue.SequenceComplete();
        Assert.Equal(new[] { "0: held starts", "30: next starts" }, log);
        SequenceQueue.ClearSequences();
        Assert.Empty(SequenceQueue.sequences);
        World.Reset(new SystemRandomSource(1));
        Assert.False(SequenceQueue.playing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Playing_a_completed_sequence_again_does_nothing(bool autoKill)
    {
        var completions = 0;
        var s = Tween.Sequence().AppendInterval(0.1f).SetAutoKill(autoKill).OnComplete(() =>
        {
            completions++;
            if (completions == 1) Note("complete");
        });
        // Replays the sequence from inside its own completion, where a restart would loop and
        // raise the count.
        s.AddOnComplete(() => s.Play());
        World.Run(0.2f, Frame);
        s.Play();
        s.PlayForward();
        World.Run(0.3f, Frame);
        Assert.Equal(1, completions);
        Assert.True(s.IsComplete || s.IsKilled);
    }
}
