namespace Tumblow.Rules;

/// <summary>What the current game is doing: the one answer to "may the player act now?" and "has the board
/// landed?". <see cref="GameInfo.Phase"/> derives it from the flags the rules, the screen and the dialogs
/// keep; several can hold at once (a chain runs on while an explosion waits for its blast).</summary>
[Flags]
public enum BoardPhase
{
    /// <summary>Nothing runs: the piece rests and the board waits for the player.</summary>
    AtRest = 0,

    /// <summary>The pointer holds the piece, or the keyboard holds it over a cell.</summary>
    PieceHeld = 1 << 0,

    /// <summary>A dropped piece is on its short way into its cells; its dice are written when it arrives.</summary>
    PieceSnapping = 1 << 1,

    /// <summary>A pair is turning a quarter turn.</summary>
    Turning = 1 << 2,

    /// <summary>An item or the magic die is at work, or a cleared stage is being tidied away (the screen's
    /// <c>booming</c>).</summary>
    ItemInUse = 1 << 3,

    /// <summary>A merge waits for the next step of its chain (<c>combining</c>).</summary>
    ChainRunning = 1 << 4,

    /// <summary>Dice slide onto other cells; the board changes when they land.</summary>
    Sliding = 1 << 5,

    /// <summary>Number mode: dice rise towards the top row (<c>goToping</c>).</summary>
    Rising = 1 << 6,

    /// <summary>A merge above the top value waits for its blast (<c>ShowingSevenBoom</c>).</summary>
    Explosion = 1 << 7,

    /// <summary>The second between "Dices are full" and the game-over step.</summary>
    GameOverPending = 1 << 8,

    /// <summary>A continue clears part of the board (<c>continuing</c>).</summary>
    Continuing = 1 << 9,

    /// <summary>Level mode: the cleared stage's dice burst one by one (<c>clearing</c>), then the next stage
    /// is laid out.</summary>
    StageClearing = 1 << 10,

    /// <summary>A dialog is up and waits for the player's answer.</summary>
    Dialog = 1 << 11,

    /// <summary>The player asked for the main menu; it comes once the work has landed.</summary>
    Leaving = 1 << 12,

    /// <summary>A dialog's answer is on its way: an advert it asked for is up, its reward is due in half a
    /// second, or the game end of a given-up countdown follows its closing animation.</summary>
    Answer = 1 << 13,

    /// <summary>A second bomb is still on its way after the first one has given the board back; it will still
    /// blow a cell.</summary>
    BombLanding = 1 << 14,

    /// <summary>A game has just been entered (or a stage laid out): the board plays its opening and takes no
    /// piece until it is on screen and still. The piece shows it, dimmed.</summary>
    Opening = 1 << 15,

    /// <summary>The board is busy: the player may not drag, drop or use an item (the rules'
    /// <c>CanNotCanZuo</c>).</summary>
    Busy = ItemInUse | ChainRunning | Rising | Explosion,

    /// <summary>A clearing runs one cell at a time.</summary>
    Clearing = Continuing | StageClearing,

    /// <summary>Work under way that writes to the mode's save when it lands, later than now.</summary>
    Work = PieceSnapping | Busy | Sliding | GameOverPending | Clearing | Answer | BombLanding,
}
