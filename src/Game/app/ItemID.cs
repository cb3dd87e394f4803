namespace Qelvar.GameCore;

/// <summary>The kit's item kinds (their names appear in label keys and booster text keys).</summary>
public enum ItemID
{
    coin = 0,
    life = 1,
    lifeslot = 2,
    extramoves = 10,
    paint = 11,
    surprise = 12,
    pearl = 13,
    spin = 14,
    glove = 100,
    firework = 101,
    tornado = 102,
}
