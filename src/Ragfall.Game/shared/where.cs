namespace Ragfall.Game;

/// <summary>Ad placements; the name is part of every ad event name, so it must not change.</summary>
public enum where
{
    bonus_coin_win = 0,
    next_level = 1,
    retry = 2,
    replay = 3,
    play = 4,
    buy_skin = 5,
    video_skin = 6,
    add_coin_skin = 7,
    no_touch = 8,
}
