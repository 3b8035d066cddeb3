namespace Flickfall.Game.Progress;

/// <summary>
/// The guided lessons of a scene, as the save manager sees them: it hands them the stored lesson progress as it
/// loads the skills. The scene's registry holds the one its scene has.
/// </summary>
public interface ILessonProgress
{
    void TakeStoredProgress(TutorialSaves stored);
}
