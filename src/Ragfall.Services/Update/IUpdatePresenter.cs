namespace Ragfall.Services;

/// <summary>
/// Draws the immediate update flow: a notice over the whole window that the player can only leave
/// by quitting, since this version may no longer be played.
/// </summary>
public interface IUpdatePresenter
{
    void ShowUpdateRequired(UpdateNotice notice);
}
