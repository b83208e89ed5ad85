namespace Zorbit.Game.Benchmarks;

/// <summary>What the player is doing in the frames measured.</summary>
public enum GameScreen
{
    /// <summary>Level 1's board, nothing touched: the hint pulses.</summary>
    BoardIdle,

    /// <summary>The board playing moves back to back: swaps, clears, falls, refills, combos.</summary>
    Cascade,

    /// <summary>The level map dragged up and down, and coasting between the drags.</summary>
    LevelMapScroll,

    /// <summary>The settings window opened from the menu, shown, and closed again, over and over.</summary>
    WindowOpening,
}
