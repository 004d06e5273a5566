namespace Tessaly.Board.Rules;

/// <summary>The label of a difficulty level in the pattern table; nothing in the game reads it.</summary>
public enum Level
{
    Level_1 = 0,
    Level_2 = 1,
    Level_3 = 2,
    Level_4 = 3,
    Level_5 = 4,
    Level_6 = 5,
    Level_7 = 6,
    Level_8 = 7,
    Level_9 = 8,
    Level_10 = 9,
    Level_11 = 10,
    Level_12 = 11,
    Level_13 = 12,
    Level_14 = 13,
    Level_15 = 14,
    Level_16 = 15,
}
