/// <summary>The boosters; a booster's name (its configuration key and inventory key) is its member's name.</summary>
public enum BoosterType
{
    Undo = 0,
    Joker = 1,
    Shuffle = 2,
    Return3 = 3,
    ExtraRampSlot = 4,
    MagicWand = 5,
    Revive = 6,
    X2Reward = 7,
    Flashlight = 8,
    Magnet = 9,
    Unknown = 10,
}
