namespace Zarvo.Engine;

/// <summary>Game time, advanced only between frames so that every object sees one time per frame.</summary>
public interface IClock
{
    /// <summary>Seconds since the world started.</summary>
    double Time { get; }

    /// <summary>Seconds covered by the current frame.</summary>
    float DeltaTime { get; }

    /// <summary>Frames stepped so far.</summary>
    long FrameCount { get; }
}

/// <summary>The one clock implementation: the host (real window or test) decides how far each frame moves it.</summary>
public sealed class FrameClock : IClock
{
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    public void Advance(float seconds)
    {
        if (seconds < 0f) seconds = 0f;
        DeltaTime = seconds;
        Time += seconds;
        FrameCount++;
    }
}
