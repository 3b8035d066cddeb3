namespace Flickfall.Game.Progress;

/// <summary>The game save file's record: the best score reached, and apart from it the best of the runs played with assists.</summary>
public sealed class GameSave
{
    public int highScore;

    /// <summary>The best score of a run played with assists; 0 when there is none (and in files written before it was kept).</summary>
    public int assistedHighScore;

    public GameSave()
    {
    }

    public GameSave(int highScore, int assistedHighScore = 0)
    {
        this.highScore = highScore;
        this.assistedHighScore = assistedHighScore;
    }
}
