namespace Citywreck.Game.Npc;

/// <summary>How a variable condition compares: the variable on the left, the wanted value on the right.</summary>
public enum ConditionsChecker { GreaterOrEqual = 0, Greater = 1, Equal = 2, LessOrEqual = 3, Less = 4, NotEqual = 5 }

internal static class ConditionCompare
{
    public static bool Holds(int variable, ConditionsChecker check, int value) => check switch
    {
        ConditionsChecker.GreaterOrEqual => variable >= value,
        ConditionsChecker.Greater => variable > value,
        ConditionsChecker.Equal => variable == value,
        ConditionsChecker.LessOrEqual => variable <= value,
        ConditionsChecker.Less => variable < value,
        ConditionsChecker.NotEqual => variable != value,
        _ => false,
    };
}
