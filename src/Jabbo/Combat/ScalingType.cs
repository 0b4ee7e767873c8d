namespace Jabbo.Combat;

/// <summary>The rule that maps a level to a stat's value; stored as its integer value.</summary>
public enum ScalingType
{
    Linear = 0,
    Logarithmic = 1,
    Exponential = 2,
}
