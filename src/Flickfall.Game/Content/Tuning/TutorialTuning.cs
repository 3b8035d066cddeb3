namespace Flickfall.Game.Content;

/// <summary>The guided tutorial's tuning values.</summary>
public static class TutorialTuning
{
    /// <summary>Real seconds a drag is held before its direction becomes the player's flick direction.</summary>
    public const float FlickReadWait = 0.35f;

    /// <summary>Real seconds between practice meteors.</summary>
    public const float PracticeGap = 2.2f;

    public const float PracticeSpeed = 2.4f;

    /// <summary>How far from the base the practice meteors start: inside the arena, so they are seen at once.</summary>
    public const float PracticeRadius = 9.5f;

    public const float ShieldRadius = 2.4f;

    /// <summary>The mission line's start, per lesson (0 flick, 1 hold to slow); the progress follows it.</summary>
    public static IReadOnlyList<string> LessonGoals { get; } = ["lesson.goal.flick", "lesson.goal.slow"];
}
