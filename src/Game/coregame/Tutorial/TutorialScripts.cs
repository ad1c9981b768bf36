using System.Numerics;
using static NextStepTrigger;
using static TutorialObjects;

/// <summary>
/// One step of a tutorial as data: the settings of its <see cref="FTUEStep"/> and what its object shows, the
/// conductor's card with its text at a height of the screen (reference units from the middle, y up) and,
/// when the step has one, a "Got it" button and a pointing finger that moves from one place of the screen to
/// another at the step's start.
/// </summary>
public sealed record FTUEStepData(
    string Name,
    string Text,
    TutorialObjects[] Highlighted,
    TutorialObjects[] Interactable,
    NextStepTrigger[] Triggers,
    bool StopTheTrain = false,
    float CardY = FTUEStepData.BetweenRampAndBoard,
    string? ButtonText = null,
    Vector3? FingerFrom = null,
    Vector3? FingerTo = null,
    float FingerSeconds = 0.8f)
{
    /// <summary>The card's height in the gap between the ramp and a board of one or two rows.</summary>
    public const float BetweenRampAndBoard = 196f;

    /// <summary>The card's height in the gap under such a board, above the revive row.</summary>
    public const float UnderTheBoard = -437f;
}

/// <summary>
/// The tutorials by level, as data. The first level's teaches its board (two rows: red 5 2 8 over blue 3 7 1,
/// a red cart and a blue cart, a ramp of five): the hand always points at the top-right tile, so a player who
/// follows it sends 8, 2, 5 to the ramp, which fill the red cart; the train then waits until the player has
/// read what a full cart does; 1, 7 and 3 fill the blue cart and win. Every step lets the board be tapped, so
/// a player who taps other tiles is never stuck; a step then simply ends at the next tile that reaches the ramp.
/// </summary>
public static class TutorialScripts
{
    public static IReadOnlyList<FTUEStepData> AfterInstall { get; } =
    [
        new("TapATile", "Tap the tile the hand points to.\nIt goes up to the ramp.", [Grid], [Grid], [TileClick]),
        new("TheRamp", "Tiles wait on the ramp.\nRed tiles go into the red cart.", [Ramp, Grid], [Grid], [TileClick],
            FingerFrom: new Vector3(430f, 170f, 0f), FingerTo: new Vector3(430f, 250f, 0f)),
        new("FillTheCart", "Three red tiles fill the cart.\nTap the last one!", [Train, Grid], [Grid], [TileClick]),
        new("CartLeaves", "Well done! Full carts roll away.\nTap to bring the next cart.", [Train], [Grid], [TapAnywhere], StopTheTrain: true),
        new("BlueCart", "Now fill the blue cart\nwith the blue tiles.", [Grid], [Grid], [TileClick]),
        new("TwoMore", "Two more blue tiles!", [Grid], [Grid], [TileClick]),
        new("LastOne", "The last one fills the cart\nand wins the level!", [Train, Grid], [Grid], [TileClick]),
    ];

    /// <summary>The steps of the tutorial of a level; none for a level without one.</summary>
    public static IReadOnlyList<FTUEStepData> ForLevel(int level) => level == FTUE.LevelAfterInstall ? AfterInstall : [];
}
