namespace Ragfall.Game;

/// <summary>
/// The game's static fields outlive scene reloads on purpose. Tests that start the game again in
/// the same process put them back to their state at process start through here.
/// </summary>
internal static class GameStatics
{
    internal static void Reset()
    {
        UIController.ResetStatics();
        SoundControl.ResetStatics();
        WinPopup.open_rating_popup = false;
        AdStatics.Reset();
        LevelControl.levelCount = 0;
        Utils.ResetStatics();
        BodyControl.ResetStatics();
        LimbCollision.ResetStatics();
        TNT.anyBoomed = false;
        TNT.boomedPos = System.Numerics.Vector3.Zero;
        ServiceStatics.Reset();
    }
}
