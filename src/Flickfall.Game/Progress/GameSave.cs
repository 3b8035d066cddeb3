namespace Flickfall.Game.Progress;

/// <summary>The game save file's record: the best score reached.</summary>
public sealed class GameSave
{
    public int highScore;

    public GameSave()
    {
    }

    public GameSave(int highScore)
    {
        this.highScore = highScore;
    }
}
