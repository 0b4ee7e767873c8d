namespace Jabbo.Common;

/// <summary>The slider limits an editor shows for a ranged field; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangedNumberRangeAttribute(float min, float max) : Attribute
{
    public readonly float min = min;
    public readonly float max = max;
}
