namespace Sizzlebun.Game.Scenes;

/// <summary>
/// A hotdog screen that can start over for a new play-through: everything it made in the last
/// one destroyed, every picture, flag and button back as the scene laid it out, and its set-up
/// run again the next time it is shown. Called while the screen may be shown or hidden.
/// </summary>
public interface IFreshPlayThrough
{
    void ResetForNewPlayThrough();
}
