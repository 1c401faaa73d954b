namespace Ragfall.Game;

/// <summary>The fourteen outfits; the value indexes character templates, shop cards and previews.</summary>
public enum outfit
{
    stickman = 0,
    freddy = 1,
    duck = 2,
    dove = 3,
    llama = 4,
    woman = 5,
    robot = 6,
    car = 7,
    rubber_sea = 8,
    rubber_duck = 9,
    fizzo = 10,
    box_guy1 = 11,
    box_guy2 = 12,
    box_guy3 = 13,
}
