namespace Jabbo.Combat;

/// <summary>What shortened a knockout recovery.</summary>
public enum RecoverySource
{
    Attack = 0,
    Block = 1,
    Kill = 2,
}
